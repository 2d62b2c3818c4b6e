using Engine;
using FactorMatch.Probes;

namespace FactorMatch.Reliability.Tests;

/// <summary>Eight hours of game time across the flow in one process: the heap, the live objects and the log stay bounded.</summary>
public sealed class SoakTests
{
    private const double Hours = 8;
    private const long HeapSlack = 1024 * 1024;

    [Fact]
    public void Eight_hours_of_play_keep_the_heap_the_live_objects_and_the_log_flat()
    {
        var result = SoakProbe.Run(Hours, seed: 5);

        Assert.True(result.Failures.Count == 0, string.Join('\n', result.Failures));
        Assert.True(result.Hours >= Hours, $"only {result.Hours:0.00} hours played");
        var growth = SoakProbe.HeapGrowth(result);
        Assert.True(growth <= HeapSlack, $"the heap grew by {growth} bytes after the warm-up: {string.Join(", ", result.Heap)}");
        // Flat: the last hour never holds more objects than the busiest sample before it.
        var perHour = (int)(60 / SoakProbe.SampleMinutes);
        var before = result.LiveObjects.Take(result.LiveObjects.Count - perHour).Max();
        var lastHour = result.LiveObjects.Skip(result.LiveObjects.Count - perHour).Max();
        Assert.True(lastHour <= before, $"live objects climb: {string.Join(", ", result.LiveObjects)}");
        Assert.True(result.LogBytes <= (2 * Debug.MaxLogFileBytes) + (64 * 1024), $"the log files hold {result.LogBytes} bytes");
    }
}
