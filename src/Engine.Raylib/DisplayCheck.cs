using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can open here, asked before the platform layer tries: raylib's window layer
/// speaks X11 only, and without a display it fails inside InitWindow and takes the process down.
/// </summary>
public static unsafe class DisplayCheck
{
    private static readonly TimeSpan s_answerTimeout = TimeSpan.FromSeconds(5);
    private static readonly Lock s_lock = new();
    private static nint s_held;
    private static string? s_heldDisplay;
    private static delegate* unmanaged[Cdecl]<nint, int> s_close;

    /// <summary>
    /// True off Linux. On Linux, true when DISPLAY is set and libX11 connects to that X server within
    /// a few seconds (XWayland counts; Wayland alone does not); otherwise false with
    /// <paramref name="reason"/> as one line that says what is missing and how to get a display.
    /// The first successful check keeps its connection open until <see cref="Release"/>, which the
    /// raylib backend calls once its window is open.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " (WAYLAND_DISPLAY alone is not enough: the window needs X11 or XWayland)";
            reason = $"No display: DISPLAY is not set{wayland}. {Remedy}";
            return false;
        }
        lock (s_lock)
        {
            if (s_held != 0 && s_heldDisplay == display)
            {
                // An earlier check's connection to this display is still open: the server answered, and asking again costs a connection.
                return true;
            }
        }
        var problem = ProbeX11(display);
        if (problem != null)
        {
            reason = $"No display: {problem} (DISPLAY={display}). {Remedy}";
            return false;
        }
        return true;
    }

    private const string Remedy = "Run under a desktop session or a virtual X server (Xvfb :99 & DISPLAY=:99).";

    /// <summary>Null when libX11 opens the display of the process's environment; else what went wrong.</summary>
    private static string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return "libX11 is not installed (Debian: apt-get install libx11-6)";
        }
        var openDisplay = (delegate* unmanaged[Cdecl]<nint, nint>)open;
        var closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)close;
        // A server that accepts the connection but never answers would block for good; the probe
        // runs on a pool thread and is abandoned after the timeout.
        var probe = Task.Run(() => openDisplay(0));
        if (!probe.Wait(s_answerTimeout))
        {
            return $"the X server does not answer within {s_answerTimeout.TotalSeconds:0} s";
        }
        if (probe.Result == 0)
        {
            return "no X server accepts a connection there";
        }
        // An X server resets when its last client leaves; closing this connection on a server with no
        // other client (a bare Xvfb) would reset it under the window's own connection and crash raylib.
        // So the connection stays open until the window has one of its own.
        lock (s_lock)
        {
            if (s_held != 0)
            {
                _ = closeDisplay(probe.Result);
            }
            else
            {
                s_held = probe.Result;
                s_heldDisplay = display;
                s_close = closeDisplay;
            }
        }
        return null;
    }

    /// <summary>The connection the last successful check keeps open (0 when none), for other questions put before the window opens.</summary>
    internal static nint HeldConnection
    {
        get
        {
            lock (s_lock)
            {
                return s_held;
            }
        }
    }

    /// <summary>Closes the connection the last successful check kept open; call once the window is open.</summary>
    public static void Release()
    {
        lock (s_lock)
        {
            if (s_held != 0)
            {
                _ = s_close(s_held);
                s_held = 0;
                s_heldDisplay = null;
            }
        }
    }
}
