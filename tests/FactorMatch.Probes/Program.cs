/*
 * Picks one probe mode from the first argument, runs it in this process and turns its outcome into
 * the exit code: 0 when it ends without failures, 1 when it recorded some, 2 with the usage text
 * on stderr when the arguments fit no mode. Some modes are child halves: `MonkeyProbe.Run` and
 * `SoakProbe.Run` start this same program with "monkey" or "soak" and read its stdout line by
 * line. Mode names, argument order and printed lines are therefore a contract with those callers.
 */
namespace FactorMatch.Probes;

internal static class Program
{
    private static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            // Each guard checks the argument count and parses in one go, so "monkey 5" or "kills
            // ten 4" falls through to the usage text instead of throwing.
            case "save-loop" when args.Length == 3 && Enum.TryParse<SavedFile>(args[1], out var file):
                return SaveLoop.Run(file, args[2]);
            case "kills" when args.Length == 3 && int.TryParse(args[1], out var kills) && int.TryParse(args[2], out var workers):
                return PrintKills(kills, workers);
            case "monkey" when args.Length == 3 && ulong.TryParse(args[1], out var seed) && long.TryParse(args[2], out var events):
                return MonkeyProbe.RunChild(seed, events);
            // Hours are parsed with the invariant culture because `SoakProbe.Run` writes them that
            // way; "0.5" must not depend on the machine's decimal separator.
            case "soak" when args.Length == 3 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var hours) && ulong.TryParse(args[2], out var soakSeed):
                return SoakProbe.RunChild(hours, soakSeed);
            case "monkey-fades" when args.Length == 3 && ulong.TryParse(args[1], out var fadeSeed) && long.TryParse(args[2], out var fadeEvents):
                return MonkeyProbe.RunFadesChild(fadeSeed, fadeEvents);
            case "window-monkey" when args.Length == 4 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var minutes) && ulong.TryParse(args[2], out var windowSeed):
                return PrintWindowMonkey(minutes, windowSeed, args[3]);
            case "hostile":
                return PrintHostile();
            default:
                Console.Error.WriteLine("usage: FactorMatch.Probes save-loop Preferences|Config FOLDER | kills COUNT WORKERS | hostile | monkey SEED EVENTS | monkey-fades SEED EVENTS | soak HOURS SEED | window-monkey MINUTES SEED FOLDER");
                return 2;
        }
    }

    /// <summary>
    /// Returns 0 however much memory grew: the figures are printed for the reader to judge.
    /// </summary>
    private static int PrintWindowMonkey(double minutes, ulong seed, string folder)
    {
        var result = WindowMonkey.Run(minutes, seed, folder, line => Console.WriteLine(line));
        Console.WriteLine($"window monkey {result.Minutes:0.0} min, {result.Events} events, {result.LevelsEntered} levels entered, {result.Swaps} swaps ({result.Matches} matched)");
        Console.WriteLine($"rss MB per minute: {string.Join(' ', result.ResidentMegabytes.Select(r => r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");
        // Needs more than 30 samples: a full 30-minute run gives about 31, the last at its end,
        // while a 10-minute run prints NaN.
        Console.WriteLine($"rel.window_rss_growth_last30m {result.GrowthOverLast(30).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} MB");
        return 0;
    }

    private static int PrintHostile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fm-hostile-" + Guid.NewGuid().ToString("N"));
        using var host = new Engine.HeadlessHost();
        host.MakeCurrent();
        var result = HostileFileProbe.Run(HostileFiles.All(), folder);
        // Relies on the probe having created the folder, since deleting a missing one throws.
        Directory.Delete(folder, recursive: true);
        foreach (var failure in result.Failures)
        {
            Console.WriteLine(failure);
        }
        Console.WriteLine($"hostile files {result.Files} failures {result.Failures.Count}");
        return result.Failures.Count == 0 ? 0 : 1;
    }

    private static int PrintKills(int kills, int workers)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fm-kills-" + Guid.NewGuid().ToString("N"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var result = KillProbe.Run(kills, workers, 1, folder);
        Directory.Delete(folder, recursive: true);
        foreach (var fault in result.Faults)
        {
            Console.WriteLine(fault);
        }
        // The time shown also covers deleting the folder and printing the faults, as the watch is
        // never stopped.
        Console.WriteLine($"kills {result.Kills} mid-save {result.KilledMidSave} corrupt {result.Corrupt} left {result.TemporariesLeft} in {watch.Elapsed.TotalSeconds:0.0} s");
        return result.Faults.Count == 0 ? 0 : 1;
    }
}
