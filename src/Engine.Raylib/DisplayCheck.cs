using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can open here, asked before the platform layer tries: raylib's window layer
/// speaks X11 only, and without a display it fails inside InitWindow and takes the process down.
/// </summary>
public static unsafe class DisplayCheck
{
    private static readonly TimeSpan s_answerTimeout = TimeSpan.FromSeconds(5);

    private static nint s_held;

    /// <summary>
    /// True off Linux. On Linux, true when DISPLAY is set and libX11 connects to that X server within
    /// a few seconds (XWayland counts; Wayland alone does not); otherwise false with
    /// <paramref name="reason"/> as one line that says what is missing and how to get a display.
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
        var problem = ProbeX11();
        if (problem != null)
        {
            reason = $"No display: {problem} (DISPLAY={display}). {Remedy}";
            return false;
        }
        return true;
    }

    private const string Remedy = "Run under a desktop session or a virtual X server (Xvfb :99 & DISPLAY=:99).";

    /// <summary>Null when libX11 opens the display of the process's environment; else what went wrong.</summary>
    private static string? ProbeX11()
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
        var probe = Task.Run(() =>
        {
            var connection = openDisplay(0);
            if (connection == 0)
            {
                return false;
            }
            // The first answering connection stays open for the life of the process: an X server
            // resets when its last client leaves (Xvfb does unless given -noreset), and a window
            // that connects during that reset fails inside raylib and takes the process down.
            if (Interlocked.CompareExchange(ref s_held, connection, 0) != 0)
            {
                _ = closeDisplay(connection);
            }
            return true;
        });
        if (!probe.Wait(s_answerTimeout))
        {
            return $"the X server does not answer within {s_answerTimeout.TotalSeconds:0} s";
        }
        return probe.Result ? null : "no X server accepts a connection there";
    }
}
