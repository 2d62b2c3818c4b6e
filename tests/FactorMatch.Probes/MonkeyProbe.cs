using System.Collections.Concurrent;
using System.Globalization;

namespace FactorMatch.Probes;

/// <summary>
/// Monkeys of many seeds at once, one child process per seed (the game keeps process-wide state,
/// so two monkeys never share a process). Each child prints what it reached, its failures and,
/// last, its event count.
/// </summary>
public static class MonkeyProbe
{
    public const string EventsPrefix = "events ";
    public const string ReachedPrefix = "reached ";
    public const string FailurePrefix = "failure ";

    /// <summary>Runs seeds <paramref name="firstSeed"/> onwards, <paramref name="eventsPerSeed"/> events each, <paramref name="workers"/> at a time.</summary>
    public static MonkeyResult Run(ulong firstSeed, int seeds, long eventsPerSeed, int workers)
    {
        long events = 0;
        int episodes = 0;
        var reached = new ConcurrentDictionary<string, bool>();
        var failures = new ConcurrentQueue<string>();
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var seed = firstSeed + (ulong)i;
            using var child = ProbeProcess.Start("monkey", seed.ToString(CultureInfo.InvariantCulture), eventsPerSeed.ToString(CultureInfo.InvariantCulture));
            var error = child.StandardError.ReadToEndAsync();
            var sawEnd = false;
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(ReachedPrefix, StringComparison.Ordinal))
                {
                    reached[line[ReachedPrefix.Length..]] = true;
                }
                else if (line.StartsWith(FailurePrefix, StringComparison.Ordinal))
                {
                    failures.Enqueue(line[FailurePrefix.Length..]);
                }
                else if (line.StartsWith(EventsPrefix, StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    Interlocked.Add(ref events, long.Parse(parts[1], CultureInfo.InvariantCulture));
                    Interlocked.Add(ref episodes, int.Parse(parts[3], CultureInfo.InvariantCulture));
                    sawEnd = true;
                }
            }
            child.WaitForExit();
            if (!sawEnd)
            {
                failures.Enqueue($"monkey seed {seed}: the child ended with code {child.ExitCode} before its count: {error.Result.Split('\n').FirstOrDefault()}");
            }
        });
        return new MonkeyResult(events, episodes, [.. reached.Keys.Order(StringComparer.Ordinal)], [.. failures]);
    }

    /// <summary>One seed of the during-fades mode in this process: its failures, then its count of events inside fades.</summary>
    public static int RunFadesChild(ulong seed, long events)
    {
        var result = InScratchFolder($"fm-monkey-fades-{seed}", folder => Monkey.RunDuringFades(seed, events, folder));
        foreach (var failure in result.Failures)
        {
            Console.WriteLine(FailurePrefix + failure);
        }
        Console.WriteLine($"fade events {result.FadeEvents}");
        return result.Failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The child's side: one seed in this process, printed for <see cref="Run"/>.</summary>
    public static int RunChild(ulong seed, long events)
    {
        var result = InScratchFolder($"fm-monkey-{seed}", folder => Monkey.Run(seed, events, folder));
        foreach (var what in result.Reached)
        {
            Console.WriteLine(ReachedPrefix + what);
        }
        foreach (var failure in result.Failures)
        {
            Console.WriteLine(FailurePrefix + failure);
        }
        Console.WriteLine($"{EventsPrefix}{result.Events} episodes {result.Episodes}");
        return result.Failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs one seed in a fresh folder under the temp path and removes the folder after, if it can.</summary>
    private static MonkeyResult InScratchFolder(string name, Func<string, MonkeyResult> run)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"{name}-{Guid.NewGuid():N}");
        var result = run(folder);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return result;
    }
}
