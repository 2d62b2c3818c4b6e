using System.Runtime.InteropServices;

namespace FactorMatch.Bench;

/// <summary>
/// CPU time of the calling thread. The window's GL driver (llvmpipe under Xvfb) draws on threads
/// of its own, so the process's CPU time would count drawing that a GPU does elsewhere; the main
/// thread is what the game's own loop costs.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int LinuxThreadCpuTime = 3;
    private const int MacThreadCpuTime = 16;

    private struct Timespec
    {
        public long seconds;
        public long nanoseconds;
    }

    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Seconds of CPU this thread has used; NaN where the platform does not say.</summary>
    public static double Seconds()
    {
        if (!IsAvailable)
        {
            return double.NaN;
        }
        var clock = OperatingSystem.IsLinux() ? LinuxThreadCpuTime : MacThreadCpuTime;
        return clock_gettime(clock, out var t) == 0 ? t.seconds + (t.nanoseconds / 1e9) : double.NaN;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out Timespec time);
}
