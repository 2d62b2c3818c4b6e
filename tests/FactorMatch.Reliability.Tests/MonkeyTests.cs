using FactorMatch.Probes;

namespace FactorMatch.Reliability.Tests;

/// <summary>The whole game under seeded random input, from "Launch" through every screen and level kind.</summary>
public sealed class MonkeyTests
{
    private const long Events = 1_000_000;

    private static readonly string[] s_MustReach =
    [
        "screen TitlePanel", "screen SettingPanel", "screen MessagePanel", "screen SelectStagePanel", "screen SceneLoaderPanel",
        "screen BattlePanel", "screen ProjectDescriptionPanel", "level LevelMoves", "level LevelTimer", "level LevelObstacles",
    ];

    [Fact]
    public void A_million_events_over_every_screen_and_level_kind_break_no_invariant()
    {
        // Two seeds per worker, so that no worker idles through a last short round.
        var seeds = Workers * 2;
        var result = MonkeyProbe.Run(firstSeed: 1000, seeds, (Events + seeds - 1) / seeds, Workers);

        Assert.True(result.Failures.Count == 0, $"{result.Failures.Count} seeds failed (replay one with `dotnet FactorMatch.Probes.dll monkey SEED EVENTS`):\n" + string.Join('\n', result.Failures));
        Assert.True(result.Events >= Events, $"only {result.Events} events");
        Assert.Empty(s_MustReach.Except(result.Reached));
    }

    [Fact]
    public void Rapid_choices_during_every_fade_leave_no_loader_standing_and_break_no_invariant()
    {
        const int Seeds = 4;
        const long EventsPerSeed = 2500;
        var folder = Path.Combine(Path.GetTempPath(), "fm-monkey-fades-" + Guid.NewGuid().ToString("N"));
        var failures = new List<string>();
        long fadeEvents = 0;
        var reached = new HashSet<string>();
        try
        {
            for (var seed = 1UL; seed <= Seeds; seed++)
            {
                var result = Monkey.RunDuringFades(seed, EventsPerSeed, folder);
                failures.AddRange(result.Failures);
                fadeEvents += result.FadeEvents;
                reached.UnionWith(result.Reached);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        Assert.True(failures.Count == 0, string.Join('\n', failures));
        // Without many choices inside fades the run would prove nothing.
        Assert.True(fadeEvents > Seeds * EventsPerSeed / 10, $"only {fadeEvents} events landed inside a fade");
        Assert.Contains("screen SceneLoaderPanel", reached);
        Assert.Contains("screen BattlePanel", reached);
    }

    /// <summary>
    /// Seeds that once failed, replayed in this process up to just past the event that failed (a
    /// seed replays the same events while the monkey's own choices stay as they are).
    /// </summary>
    [Theory]
    [InlineData(4UL, 4300L)] // a scene loader closed by the stage screen's late "Return" pushed its target with no argument
    public void A_seed_that_found_a_fault_replays_clean(ulong seed, long events)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fm-monkey-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = Monkey.Run(seed, events, folder);
            Assert.True(result.Failures.Count == 0, string.Join('\n', result.Failures));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int Workers => Math.Clamp(Environment.ProcessorCount, 2, 16);
}
