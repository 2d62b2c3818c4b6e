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
        var (figures, facts) = BalanceRun.Run(options.Scenes, options.Bots, options.Runs, options.Moves, options.Workers, out var each);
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
                $"{e.scene},{e.bot},{e.run},{(e.result.Won ? 1 : 0)},{e.result.Score},{e.result.Stars},{e.result.MovesUsed}")));
        }
        var seconds = clock.Elapsed.TotalSeconds;
        if (options.All)
        {
            var outPath = options.Out ?? BalanceOptions.DefaultTablePath();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
            File.WriteAllText(outPath, "# Level balance\n\nWritten by `dotnet run -c Release --project tools/Balance -- --all`.\n\n" + table);
            Console.WriteLine($"table written to {outPath}");
        }
        Console.WriteLine($"balance.levels_ok: {levelsOk}/{options.Scenes.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance.seconds: {seconds:0.0}"));
        return 0;
    }
}
