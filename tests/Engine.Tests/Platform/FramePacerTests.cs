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
        pacer.Wait(rate);
        var start = Stopwatch.GetTimestamp();
        const int frames = 12;
        for (var i = 0; i < frames; i++)
        {
            pacer.Wait(rate);
        }
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Two intervals of slack: the first wait may wake up to two intervals late without the schedule
        // starting afresh, and the schedule keeps whole intervals from its first deadline.
        var least = (frames - 2) / (double)rate;
        Assert.True(elapsed >= least, $"{frames} frames at {rate} fps took {elapsed * 1000:0.00} ms, less than {least * 1000:0.00} ms");
    }
}
