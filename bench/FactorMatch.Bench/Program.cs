/*
 * Runs the one benchmark suite named by the first argument and returns its result as the process
 * exit code, with 2 for a missing or unknown name; suites given args find their own options from
 * args[1] on.
 */
namespace FactorMatch.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "core":
                CoreBench.Run();
                // CoreBench.Run's result is not used, so core exits 0 unless it throws.
                return 0;
            case "board":
                return BoardBench.Run();
            case "shell":
                return ShellBench.Run(args);
            case "level":
                return LevelBench.Run(args);
            case "reliability":
                return ReliabilityBench.Run(args);
            case "render":
                return RenderBench.Run(args);
            case "replay":
                return ReplayBench.Run();
            default:
                Console.Error.WriteLine("usage: FactorMatch.Bench core|board|level|render|replay|shell|reliability");
                return 2;
        }
    }
}
