using System.Collections.Concurrent;

namespace FactorMatch.Balance;

/// <summary>
/// Runs bots over level scenes, the runs spread over the processor's cores, one headless host per
/// worker thread. Run r of a level has the same game seed for every bot, so the bots meet the same boards;
/// a run's result depends on its seed alone, not on which worker plays it.
/// </summary>
public static class BalanceRun
{
    public static IReadOnlyList<BotKind> AllBots { get; } = [BotKind.Newcomer, BotKind.Attentive, BotKind.Random, BotKind.Greedy];

    /// <summary>The figures of each bot on each level, and each level's facts.</summary>
    public static (Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts) Run(
        IReadOnlyList<string> scenes, IReadOnlyList<BotKind> bots, int runs, int? limitOverride = null, int? workers = null)
        => Run(scenes, bots, runs, limitOverride, workers, out _);

    /// <summary>
    /// The figures of each bot on each level, each level's facts, and in <paramref name="each"/> every
    /// run (scene, bot, run number, result) in that order.
    /// </summary>
    public static (Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts) Run(
        IReadOnlyList<string> scenes, IReadOnlyList<BotKind> bots, int runs, int? limitOverride, int? workers,
        out List<(string scene, BotKind bot, int run, LevelRun result)> each)
    {
        var items = new List<(string scene, BotKind bot, int run)>();
        foreach (var scene in scenes)
        {
            foreach (var bot in bots)
            {
                for (var r = 0; r < runs; r++)
                {
                    items.Add((scene, bot, r));
                }
            }
        }
        var results = new LevelRun[items.Count];
        var facts = new ConcurrentDictionary<string, LevelFacts>();
        var next = -1;
        Exception? failure = null;
        // Threads of our own, each with one player: a host and the game's per-thread services stay on one thread.
        var threads = new Thread[Math.Min(workers ?? Environment.ProcessorCount, items.Count)];
        for (var t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                try
                {
                    using var player = new LevelPlayer();
                    for (var i = Interlocked.Increment(ref next); i < items.Count && failure == null; i = Interlocked.Increment(ref next))
                    {
                        var (scene, bot, run) = items[i];
                        results[i] = player.Play(scene, bot, Seed(scene, run), limitOverride);
                        facts.TryAdd(scene, player.Facts);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }, maxStackSize: 16 * 1024 * 1024);
            threads[t].Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }
        if (failure != null)
        {
            throw new InvalidOperationException("A balance run failed.", failure);
        }
        each = [.. items.Select((item, i) => (item.scene, item.bot, item.run, results[i]))];
        var figures = new Dictionary<(string, BotKind), BotFigures>();
        var index = 0;
        foreach (var scene in scenes)
        {
            foreach (var bot in bots)
            {
                figures[(scene, bot)] = new BotFigures(bot, new ArraySegment<LevelRun>(results, index, runs));
                index += runs;
            }
        }
        return (figures, new Dictionary<string, LevelFacts>(facts));
    }

    /// <summary>The game seed of run <paramref name="run"/> of a scene: fixed by the scene's name and the run number.</summary>
    public static ulong Seed(string scene, int run)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in scene)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        return hash + (ulong)run;
    }
}
