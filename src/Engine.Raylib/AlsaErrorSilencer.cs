using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Stops libasound printing its own error lines (some 35 on a machine without a sound card) while
/// the sound device opens; the audio backend says in one line of its own that it plays silently.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool s_installed;

    /// <summary>On Linux, hands libasound an error handler that drops every message; elsewhere, or without libasound, does nothing.</summary>
    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        s_installed = true;
        // The same soname that the sound library opens, so both share one library and its one handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        // The handler is variadic in C; one that reads none of the variable arguments is safe to pass on the Linux ABIs.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
