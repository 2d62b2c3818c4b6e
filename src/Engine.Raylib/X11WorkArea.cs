using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The height of the desktop's work area (the screen less panels and docks) as the window manager
/// publishes it in the root window's _NET_WORKAREA; raylib only knows the monitor's full height.
/// </summary>
internal static unsafe class X11WorkArea
{
    private const nint AnyPropertyType = 0;

    /// <summary>The work area's height in pixels; 0 off Linux, without libX11, or when no window manager publishes one.</summary>
    public static int Height()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var root)
            || !NativeLibrary.TryGetExport(x11, "XInternAtom", out var intern)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out var getProperty)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
        {
            return 0;
        }
        var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0)
        {
            return 0;
        }
        try
        {
            var name = "_NET_WORKAREA\0"u8;
            nint atom;
            fixed (byte* text = name)
            {
                atom = ((delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)intern)(display, text, 1);
            }
            if (atom == 0)
            {
                return 0;
            }
            var window = ((delegate* unmanaged[Cdecl]<nint, nint>)root)(display);
            nint type, items, after;
            int format;
            nint* values;
            // x, y, width, height of the first desktop; 32-bit items come back as C longs.
            var status = ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nint*, nint*, nint**, int>)getProperty)(
                display, window, atom, 0, 4, 0, AnyPropertyType, &type, &format, &items, &after, &values);
            if (status != 0 || values == null)
            {
                return 0;
            }
            var height = format == 32 && items >= 4 ? (int)values[3] : 0;
            _ = ((delegate* unmanaged[Cdecl]<void*, int>)free)(values);
            return height;
        }
        finally
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        }
    }
}
