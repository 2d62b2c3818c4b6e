using System.Diagnostics;
using FactorMatch.Probes;

namespace FactorMatch.Bench;

/// <summary>
/// The reliability suite's figures at full size: the monkey's events and failures, the hostile
/// files, the kills during saves, and the soak's heap growth, each with its wall time.
/// </summary>
internal static class ReliabilityBench
{
    private const long MonkeyEvents = 1_000_000;
    private const int Kills = 3000;
    private const double SoakHours = 8;

    public static int Run()
    {
        var workers = Math.Clamp(Environment.ProcessorCount, 2, 16);
        var folder = Path.Combine(Path.GetTempPath(), "fm-bench-rel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var failed = 0;
        try
        {
            var watch = Stopwatch.StartNew();
            var seeds = workers * 2;
            var monkey = MonkeyProbe.Run(1000, seeds, (MonkeyEvents + seeds - 1) / seeds, workers);
            Print("rel.monkey_events", monkey.Events.ToString(), watch);
            Console.WriteLine($"rel.monkey_failures: {monkey.Failures.Count}");
            foreach (var failure in monkey.Failures)
            {
                Console.WriteLine("  " + failure);
            }

            watch.Restart();
            HostileFileResult hostile;
            using (var host = new Engine.HeadlessHost())
            {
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
            failed = monkey.Failures.Count + hostile.Failures.Count + kills.Faults.Count + soak.Failures.Count;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return failed == 0 ? 0 : 1;
    }

    private static void Print(string name, string value, Stopwatch watch)
    {
        Console.WriteLine($"{name}: {value}");
        Console.WriteLine($"{name}_wall: {watch.Elapsed.TotalSeconds:0.0} s");
    }
}
