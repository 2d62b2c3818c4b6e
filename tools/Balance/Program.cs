/*
 * Plays the chosen scenes with the chosen bots in one batch and reports on it. The parsed options
 * drive a single run, whose figures per scene and bot feed the table, the tuning hints and the
 * closing summary lines, while its list of single plays feeds the two optional CSV files. The exit
 * code is 2 for options that do not parse and 0 otherwise, even when levels break the balance
 * rules.
 */
using System.Diagnostics;
using System.Globalization;

namespace FactorMatch.Balance;

/// <summary>Plays level scenes with bots and prints their figures; --all also writes the table.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var options = BalanceOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        var clock = Stopwatch.StartNew();
        var (figures, facts) = BalanceRun.Run(options.Scenes, options.Bots, options.Runs, options.Limit, options.Workers, out var each);
        var table = BalanceTable.Write(options.Scenes, options.Bots, options.Runs, figures, facts, out var levelsOk);
        Console.Write(table);
        if (options.Tune)
        {
            Console.WriteLine();
            Console.WriteLine(TuningHints.Write(options.Scenes, figures, facts));
        }
        if (options.RunsOut != null)
        {
            File.WriteAllLines(options.RunsOut, each.Select(e => string.Create(CultureInfo.InvariantCulture,
                $"{e.scene},{e.bot},{e.run},{(e.result.Won ? 1 : 0)},{e.result.Score},{e.result.Stars},{e.result.MovesUsed},{e.result.Refused}")));
        }
        if (options.TraceOut != null)
        {
            // One row per move, numbered from 1 within its run; the invariant culture keeps a
            // decimal comma from splitting the seconds into two columns.
            File.WriteAllLines(options.TraceOut, each.SelectMany(e => e.result.Trace.Select((t, m) => string.Create(CultureInfo.InvariantCulture,
                $"{e.scene},{e.bot},{e.run},{m + 1},{t.Seconds:0.###},{t.Score},{t.ObstaclesLeft}"))));
        }
        var seconds = clock.Elapsed.TotalSeconds;
        if (options.All)
        {
            var outPath = options.Out ?? BalanceOptions.DefaultTablePath();
            // The full path comes first because a bare file name has an empty directory part,
            // which CreateDirectory refuses.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
            File.WriteAllText(outPath, "# Level balance\n\nWritten by `dotnet run -c Release --project tools/Balance -- --all`.\n\n" + table);
            Console.WriteLine($"table written to {outPath}");
        }
        Console.WriteLine($"balance.person_levels_ok: {levelsOk}/{options.Scenes.Count}");
        var stageOne = options.Scenes.Where(s => LevelVerdict.Stages.StageOf(BalanceTable.Number(s)) == 1).ToList();
        // Both checks guard the next step: Min throws on an empty list, and the lookup throws for
        // a bot that did not play.
        if (stageOne.Count > 0 && options.Bots.Contains(BotKind.Newcomer))
        {
            var least = stageOne.Min(s => figures[(s, BotKind.Newcomer)].WinRate);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance.newcomer_stage1_min: {100 * least:0} %"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance.seconds: {seconds:0.0}"));
        return 0;
    }
}
