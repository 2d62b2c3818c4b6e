using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// What the window needs beyond a display, asked before raylib tries: its native library and, on
/// Linux, OpenGL with GLX. Without an OpenGL 3.3 context raylib's window layer fails inside
/// InitWindow and then crashes the process; that failure is read from its log as it happens.
/// </summary>
public static class GraphicsCheck
{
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
    /// Null when the system has OpenGL with GLX (off Linux, the window's own attempt answers); else one
    /// line in the player's terms. Asking for a 3.3 context here would cost a driver start-up (70 ms
    /// with Mesa) on a connection the window does not share, so that question is left to the window:
    /// <see cref="IsContextFailure"/> reads the window layer's answer while it opens.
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
        return NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out _) && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out _)
            ? null
            : "No OpenGL: the installed libGL.so.1 has no GLX (Debian: apt-get install libglx-mesa0).";
    }

    /// <summary>
    /// Whether a raylib log line reports that the window layer could not make the OpenGL context
    /// (GLFW's API, version or pixel format unavailable): raylib goes on from there and crashes.
    /// </summary>
    public static bool IsContextFailure(string line)
    {
        const string Prefix = "GLFW: Error: ";
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }
        var end = line.IndexOf(' ', Prefix.Length);
        var code = end < 0 ? line[Prefix.Length..] : line[Prefix.Length..end];
        // GLFW_API_UNAVAILABLE, GLFW_VERSION_UNAVAILABLE, GLFW_FORMAT_UNAVAILABLE.
        return code is "65542" or "65543" or "65545";
    }

    /// <summary>The player's line for a context the window layer could not make.</summary>
    public static string ContextFailureLine(string line)
    {
        var at = line.IndexOf("Description: ", StringComparison.Ordinal);
        var why = at < 0 ? line : line[(at + "Description: ".Length)..];
        return $"No usable OpenGL: the graphics driver cannot make an OpenGL 3.3 context, which the game needs ({why}).";
    }
}
