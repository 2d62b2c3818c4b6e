using System.Diagnostics;

namespace Engine;

/// <summary>
/// Holds frames to a target rate without vsync: sleeps most of the wait, then spins the last
/// stretch, because a sleep wakes up to a millisecond or more late. Deadlines advance by whole
/// intervals so that an occasional late frame does not slow the average; a frame that falls more
/// than an interval behind starts the schedule afresh.
/// </summary>
internal sealed class FramePacer
{
    private const double SpinSeconds = 0.002;
    private long _deadline;
    private int _rate;

    public static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    public void Wait(int targetFrameRate)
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
        var remaining = Seconds(_deadline - now);
        if (remaining > SpinSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - SpinSeconds));
        }
        while (Stopwatch.GetTimestamp() < _deadline)
        {
            Thread.SpinWait(20);
        }
        now = Stopwatch.GetTimestamp();
        _deadline += interval;
        if (now - _deadline > interval)
        {
            _deadline = now + interval;
        }
    }
}
