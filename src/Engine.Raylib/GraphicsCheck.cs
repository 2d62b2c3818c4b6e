using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// What the window needs beyond a display, asked before raylib tries: its native library, and on
/// Linux an OpenGL 3.3 core context. Without that context raylib's window layer fails inside
/// InitWindow and then crashes the process, so the question is put to GLX first.
/// </summary>
public static unsafe class GraphicsCheck
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 1;

    private static int s_xErrors;

    /// <summary>The file name of raylib's native library on this system.</summary>
    public static string LibraryFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>Null when raylib's native library loads the way its calls will load it; else one line naming the file and why.</summary>
    public static string? LibraryProblem()
    {
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _))
            {
                return null;
            }
        }
        catch (BadImageFormatException e)
        {
            return $"the library {LibraryFileName} beside the game cannot load: {Debug.ToOneLine(e.Message)}";
        }
        var beside = Path.Combine(AppContext.BaseDirectory, LibraryFileName);
        return File.Exists(beside)
            ? $"the library {beside} is there but does not load (damaged, or built for another system)"
            : $"the library {LibraryFileName} is missing (looked beside the game in {AppContext.BaseDirectory})";
    }

    /// <summary>
    /// Null when an OpenGL 3.3 core context can be made (off Linux, raylib's own answer is awaited);
    /// else one line in the player's terms. Uses the display connection <see cref="DisplayCheck"/> holds.
    /// </summary>
    public static string? GraphicsProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "No OpenGL: the graphics library libGL.so.1 is not installed (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri).";
        }
        var display = DisplayCheck.HeldConnection;
        if (display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // No connection of our own to ask on: the window's attempt answers instead.
            return null;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
        {
            return "No OpenGL: the installed libGL has no GLX (Debian: apt-get install libglx-mesa0).";
        }
        var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        int* attributes = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)choose)(display, screen, attributes, &count);
        if (configs == null || count == 0)
        {
            return "No OpenGL: the display offers no OpenGL window format (is a GL driver installed? Debian: apt-get install libgl1-mesa-dri).";
        }
        var config = configs[0];
        _ = ((delegate* unmanaged[Cdecl]<nint, int>)free)((nint)configs);
        nint create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
        {
            create = ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(name);
        }
        if (create == 0)
        {
            return "No usable OpenGL: the driver cannot make an OpenGL 3.3 context, which the game needs.";
        }
        int* contextAttributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
        // A refused context is reported as an X error, whose default handler ends the process.
        var previous = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setHandler)(&OnXError);
        Volatile.Write(ref s_xErrors, 0);
        var context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create)(display, config, 0, 1, contextAttributes);
        _ = ((delegate* unmanaged[Cdecl]<nint, int, int>)sync)(display, 0);
        if (context != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, nint, void>)destroy)(display, context);
            _ = ((delegate* unmanaged[Cdecl]<nint, int, int>)sync)(display, 0);
        }
        _ = ((delegate* unmanaged[Cdecl]<nint, nint>)setHandler)(previous);
        return context != 0 && Volatile.Read(ref s_xErrors) == 0
            ? null
            : "No usable OpenGL: the graphics driver cannot make an OpenGL 3.3 context, which the game needs (update the driver, or for a virtual display install libgl1-mesa-dri).";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint error)
    {
        Interlocked.Increment(ref s_xErrors);
        return 0;
    }
}
