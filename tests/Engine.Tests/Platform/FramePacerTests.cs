using System.Diagnostics;

namespace Engine.Tests.Platform;

public sealed class FramePacerTests
{
    // Only a lower bound: how close to the rate it holds under load is the render benchmark's business.
    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(500)]
    public void Paced_frames_never_come_faster_than_the_target_rate(int rate)
    {
        var pacer = new FramePacer();
        // Timed from before the first wait, which starts the schedule: deadlines only move later, so
        // no lateness on a loaded machine lets the frames run ahead of it. (Timed from after the first
        // wait, one that woke nearly two intervals late leaves the catch-up after it no slack at all.)
        var start = Stopwatch.GetTimestamp();
        const int frames = 12;
        for (var i = 0; i < frames; i++)
        {
            pacer.Wait(rate);
        }
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Each wait, the first too, holds an interval; one of slack allows a schedule that lets its first frame through.
        var least = (frames - 1) / (double)rate;
        Assert.True(elapsed >= least, $"{frames} frames at {rate} fps took {elapsed * 1000:0.00} ms, less than {least * 1000:0.00} ms");
    }

    [Fact]
    public void A_wait_ends_when_its_wake_condition_holds_and_the_schedule_starts_from_there()
    {
        var pacer = new FramePacer();
        pacer.Wait(1);
        // At one frame a second a full wait is a second; the condition holds after a few asks.
        var asks = 0;
        var start = Stopwatch.GetTimestamp();
        pacer.Wait(1, () => ++asks >= 3);
        var woke = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Assert.True(woke < 0.5, $"the wait took {woke:0.000} s although its condition held after {asks} asks");
        Assert.Equal(3, asks);
        // A condition that never holds leaves the ordinary wait: the next deadline is an interval after the wake.
        start = Stopwatch.GetTimestamp();
        pacer.Wait(20, () => false);
        pacer.Wait(20, () => false);
        Assert.True(Stopwatch.GetElapsedTime(start).TotalSeconds >= 0.05, "two waits at 20 fps came faster than an interval");
    }
}
