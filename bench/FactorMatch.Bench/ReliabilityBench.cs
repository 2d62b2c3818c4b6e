/*
 * Runs the reliability probes one after another and prints their figures as "name: value" lines,
 * with the wall time of each part. Run checks the arguments, then goes through the monkey, the
 * fade races, the hostile files, the kills and the soak, with the window monkey last and only on
 * request. The parts share one stopwatch, restarted before each, and one temporary folder that is
 * deleted at the end. The failures of the parts are summed, and the exit code is 0 for none, 1 for
 * some and 2 for bad arguments.
 */
using System.Diagnostics;
using FactorMatch.Probes;

namespace FactorMatch.Bench;

/// <summary>
/// The reliability suite's figures at full size: the monkey's events and failures, its rapid
/// choices during fades, the hostile files, the kills during saves, the soak's heap growth, each
/// with its wall time; with <c>--window-minutes N</c> (and a display) also the window monkey's
/// resident memory over N minutes of real play.
/// </summary>
internal static class ReliabilityBench
{
    private const long MonkeyEvents = 1_000_000;
    private const int Kills = 3000;
    private const double SoakHours = 8;
    private const int FadeSeeds = 16;
    /// <summary>
    /// With 16 seeds this asks for 80,000 fade events in all.
    /// </summary>
    private const long FadeEventsPerSeed = 5000;

    public static int Run(string[] args)
    {
        double? windowMinutes = null;
        // The option needs exactly three arguments and a number above zero, read with a decimal
        // point whatever the machine's culture. Anything else after the suite name, such as a
        // missing N or "0", falls to the usage error before a probe has started.
        if (args.Length == 3 && args[1] == "--window-minutes" && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var minutes) && minutes > 0)
        {
            windowMinutes = minutes;
        }
        else if (args.Length > 1)
        {
            Console.Error.WriteLine("usage: FactorMatch.Bench reliability [--window-minutes N]");
            return 2;
        }
        // Held between 2 and 16, so a single-core machine still runs two workers and a large one
        // does not start more than sixteen.
        var workers = Math.Clamp(Environment.ProcessorCount, 2, 16);
        var folder = Path.Combine(Path.GetTempPath(), "fm-bench-rel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var failed = 0;
        try
        {
            var watch = Stopwatch.StartNew();
            var seeds = workers * 2;
            // The division rounds up so that the seeds together ask for at least MonkeyEvents.
            // With 6 workers there are 12 seeds of 83,334 events, 1,000,008 in all; rounding down
            // would ask for 999,996.
            var monkey = MonkeyProbe.Run(1000, seeds, (MonkeyEvents + seeds - 1) / seeds, workers);
            Print("rel.monkey_events", monkey.Events.ToString(), watch);
            Console.WriteLine($"rel.monkey_failures: {monkey.Failures.Count}");
            foreach (var failure in monkey.Failures)
            {
                Console.WriteLine("  " + failure);
            }

            watch.Restart();
            long fadeEvents = 0;
            var fadeFailures = new System.Collections.Concurrent.ConcurrentQueue<string>();
            // Each seed, 2000 to 2015, plays in a child process of its own, with at most workers
            // of them alive at once. The bodies run on several threads, hence the concurrent queue
            // and the interlocked sum.
            Parallel.For(0, FadeSeeds, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
            {
                using var child = ProbeProcess.Start("monkey-fades", (2000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), FadeEventsPerSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Output is read to its end before waiting for the exit: a child blocked on a full
                // pipe would never finish if the wait came first.
                while (child.StandardOutput.ReadLine() is { } line)
                {
                    if (line.StartsWith(MonkeyProbe.FailurePrefix, StringComparison.Ordinal))
                    {
                        fadeFailures.Enqueue(line[MonkeyProbe.FailurePrefix.Length..]);
                    }
                    else if (line.StartsWith("fade events ", StringComparison.Ordinal))
                    {
                        Interlocked.Add(ref fadeEvents, long.Parse(line["fade events ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
                child.WaitForExit();
            });
            Print("rel.fade_race_events", fadeEvents.ToString(), watch);
            Console.WriteLine($"rel.fade_race_failures: {fadeFailures.Count}");
            foreach (var failure in fadeFailures)
            {
                Console.WriteLine("  " + failure);
            }

            watch.Restart();
            HostileFileResult hostile;
            using (var host = new Engine.HeadlessHost())
            {
                // The host is made current before the probe runs and is disposed when this block
                // ends, ahead of the kills and the soak.
                host.MakeCurrent();
                hostile = HostileFileProbe.Run(HostileFiles.All(), Path.Combine(folder, "hostile"));
            }
            Print("rel.hostile_files", hostile.Files.ToString(), watch);
            Console.WriteLine($"rel.hostile_failures: {hostile.Failures.Count}");
            foreach (var failure in hostile.Failures)
            {
                Console.WriteLine("  " + failure);
            }

            watch.Restart();
            var kills = KillProbe.Run(Kills, workers, 11, Path.Combine(folder, "kills"));
            Print("rel.kills", kills.Kills.ToString(), watch);
            Console.WriteLine($"rel.corrupt: {kills.Corrupt}");
            Console.WriteLine($"rel.kill_temporaries_left: {kills.TemporariesLeft}");
            Console.WriteLine($"rel.kills_mid_save: {kills.KilledMidSave}");

            watch.Restart();
            var soak = SoakProbe.Run(SoakHours, 5);
            Print("rel.soak_heap_growth", $"{SoakProbe.HeapGrowth(soak)} B", watch);
            Console.WriteLine($"rel.soak_hours: {soak.Hours:0.00}");
            Console.WriteLine($"rel.soak_live_objects: {string.Join(" ", soak.LiveObjects)}");
            Console.WriteLine($"rel.soak_log_bytes: {soak.LogBytes}");
            Console.WriteLine($"rel.soak_failures: {soak.Failures.Count}");
            // Only these lists decide the exit code here; heap growth, live objects and log bytes
            // are printed as figures and add nothing to the sum.
            failed = monkey.Failures.Count + fadeFailures.Count + hostile.Failures.Count + kills.Faults.Count + soak.Failures.Count;

            if (windowMinutes is { } window)
            {
                watch.Restart();
                failed += WindowMonkey(window, Path.Combine(folder, "window"), watch);
            }
            else
            {
                Console.WriteLine("rel.window_rss_growth_last30m: not measured (reliability --window-minutes 60, with a display)");
            }
        }
        finally
        {
            // In a finally block, so the folder also goes when a probe throws. The window monkey,
            // which is handed a path inside it, has been waited for by then on the normal path.
            Directory.Delete(folder, recursive: true);
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The window monkey in a process of its own, its minutes echoed as they pass.</summary>
    private static int WindowMonkey(double minutes, string folder, Stopwatch watch)
    {
        // Without a display the figure is reported as not measured and counts as no failure, so
        // the other parts alone settle the exit code.
        if (!Engine.DisplayCheck.HasDisplay(out var why))
        {
            Console.WriteLine($"rel.window_rss_growth_last30m: not measured ({why})");
            return 0;
        }
        using var child = ProbeProcess.Start("window-monkey", minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), "11", folder);
        // Stays null until the child prints its growth line; a child that ends without one counts
        // as one failure, and its exit code is printed in place of the figure.
        string? growth = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("rel.window_rss_growth_last30m ", StringComparison.Ordinal))
            {
                growth = line["rel.window_rss_growth_last30m ".Length..];
            }
            else
            {
                Console.WriteLine("  " + line);
            }
        }
        child.WaitForExit();
        Print("rel.window_rss_growth_last30m", growth ?? $"none (the window monkey ended with code {child.ExitCode})", watch);
        return growth == null ? 1 : 0;
    }

    /// <summary>
    /// The wall time runs from the watch's last restart, so call this as soon as a part's work is
    /// done and restart the watch before the next.
    /// </summary>
    private static void Print(string name, string value, Stopwatch watch)
    {
        Console.WriteLine($"{name}: {value}");
        Console.WriteLine($"{name}_wall: {watch.Elapsed.TotalSeconds:0.0} s");
    }
}
