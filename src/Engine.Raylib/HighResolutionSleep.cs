using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Sleeps for fractions of a millisecond, which <see cref="Thread.Sleep(TimeSpan)"/> cannot (it
/// counts whole milliseconds). Unix: <c>nanosleep</c>, which wakes within the kernel's timer slack
/// (about 50 us on Linux). Windows: a high-resolution waitable timer where the system has one.
/// Elsewhere, or when those fail: whole milliseconds, and a yield for less than one. A sleep may
/// end early (a signal, a short fallback); callers that need a deadline check the clock and sleep again.
/// </summary>
internal static partial class HighResolutionSleep
{
    private const uint CreateWaitableTimerHighResolution = 0x2;
    private const uint TimerAllAccess = 0x1F0003;
    private const uint Infinite = 0xFFFFFFFF;

    private static bool s_unixUnavailable;
    private static nint s_windowsTimer = -1;

    private struct Timespec
    {
        public long seconds;
        public long nanoseconds;
    }

    public static void Sleep(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && UnixSleep(seconds))
        {
            return;
        }
        if (OperatingSystem.IsWindows() && WindowsSleep(seconds))
        {
            return;
        }
        var ms = (int)(seconds * 1000);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
        else
        {
            Thread.Yield();
        }
    }

    private static bool UnixSleep(double seconds)
    {
        if (s_unixUnavailable)
        {
            return false;
        }
        var whole = Math.Floor(seconds);
        var request = new Timespec { seconds = (long)whole, nanoseconds = (long)((seconds - whole) * 1e9) };
        try
        {
            // A signal (the runtime sends some to suspend threads) ends the sleep early; the caller's clock check covers that.
            _ = nanosleep(in request, out _);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unixUnavailable = true;
            return false;
        }
    }

    private static bool WindowsSleep(double seconds)
    {
        try
        {
            if (s_windowsTimer == -1)
            {
                s_windowsTimer = CreateWaitableTimerExW(0, 0, CreateWaitableTimerHighResolution, TimerAllAccess);
            }
            if (s_windowsTimer == 0)
            {
                return false;
            }
            // Negative: relative, in units of 100 ns.
            var due = -(long)(seconds * 1e7);
            return SetWaitableTimer(s_windowsTimer, in due, 0, 0, 0, 0) != 0 && WaitForSingleObject(s_windowsTimer, Infinite) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_windowsTimer = 0;
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int nanosleep(in Timespec request, out Timespec remaining);

    [LibraryImport("kernel32.dll")]
    private static partial nint CreateWaitableTimerExW(nint attributes, nint name, uint flags, uint access);

    [LibraryImport("kernel32.dll")]
    private static partial int SetWaitableTimer(nint timer, in long dueTime, int period, nint completion, nint argument, int resume);

    [LibraryImport("kernel32.dll")]
    private static partial uint WaitForSingleObject(nint handle, uint milliseconds);
}
