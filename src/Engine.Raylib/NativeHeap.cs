using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Hands the C heap's free pages back to the system after raylib and the GL let go of big buffers
/// (font atlases rebuilt, pictures decoded and uploaded). glibc keeps what is freed inside its heap:
/// those buffers come and go between long-lived small blocks, so the freed space rarely lies at the
/// heap's top where glibc would give it back by itself, and the process's resident memory climbs
/// scene after scene while what is in use stays the same. <c>malloc_trim</c> releases every free
/// page wherever it lies. Linux with glibc only; elsewhere (or on another C library) nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    // A trim walks the whole heap (a millisecond or a few): it waits until the releases of a scene
    // change have settled, and holds off no longer than a few seconds while they keep coming.
    private static readonly long s_settle = Stopwatch.Frequency / 2;
    private static readonly long s_longest = Stopwatch.Frequency * 5;

    private static bool s_unavailable = !OperatingSystem.IsLinux();
    private static long s_firstRelease;
    private static long s_lastRelease;

    /// <summary>Notes that a big native buffer was just freed; a later <see cref="TrimIfSettled()"/> hands its pages back. Main thread.</summary>
    public static void Released() => Released(Stopwatch.GetTimestamp());

    internal static void Released(long now)
    {
        s_lastRelease = now;
        if (s_firstRelease == 0)
        {
            s_firstRelease = now;
        }
    }

    /// <summary>
    /// Trims the heap once something was released and no release followed for half a second, or
    /// the first untrimmed one is five seconds old. Main thread, between frames. True when it trimmed.
    /// </summary>
    public static bool TrimIfSettled() => TrimIfSettled(Stopwatch.GetTimestamp());

    internal static bool TrimIfSettled(long now)
    {
        if (s_firstRelease == 0 || (now - s_lastRelease < s_settle && now - s_firstRelease < s_longest))
        {
            return false;
        }
        s_firstRelease = 0;
        return Trim();
    }

    /// <summary>Hands every free page of the C heap back now. True when the C library could be asked.</summary>
    public static bool Trim()
    {
        if (s_unavailable)
        {
            return false;
        }
        try
        {
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such call.
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
