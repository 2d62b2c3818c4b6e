using System.Diagnostics;

namespace Engine;

/// <summary>
/// Holds frames to a target rate without vsync by sleeping to each deadline with a sleep finer
/// than a millisecond; it never spins, so an idle game costs the CPU no more than its frames do.
/// A sleep wakes a little late (the system's timer slack), and deadlines advance by whole
/// intervals, so the lateness of one frame comes out of the next wait and the average holds;
/// a frame that falls more than an interval behind starts the schedule afresh.
/// </summary>
internal sealed class FramePacer
{
    private long _deadline;
    private int _rate;

    public static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    /// <summary>
    /// Waits out the frame; when <paramref name="wakeEarly"/> is given it is asked about once a
    /// millisecond and ends the wait when true, and the schedule starts afresh from then.
    /// </summary>
    public void Wait(int targetFrameRate, Func<bool>? wakeEarly = null)
    {
        if (targetFrameRate <= 0)
        {
            _rate = 0;
            return;
        }
        var interval = (long)(Stopwatch.Frequency / (double)targetFrameRate);
        var now = Stopwatch.GetTimestamp();
        if (_rate != targetFrameRate || _deadline == 0)
        {
            _rate = targetFrameRate;
            _deadline = now + interval;
        }
        // Sleeps can end early (a signal, a coarse fallback), so the clock decides when the wait is over.
        while (now < _deadline)
        {
            if (wakeEarly != null && wakeEarly())
            {
                _deadline = now + interval;
                return;
            }
            HighResolutionSleep.Sleep(wakeEarly == null ? Seconds(_deadline - now) : Math.Min(Seconds(_deadline - now), 0.001));
            now = Stopwatch.GetTimestamp();
        }
        _deadline += interval;
        if (now - _deadline > interval)
        {
            _deadline = now + interval;
        }
    }
}
