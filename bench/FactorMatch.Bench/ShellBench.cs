/*
 * Picks the part of the shell figures to run from the second argument and returns its exit code;
 * with no known part named, it runs them all.
 */
namespace FactorMatch.Bench;

/// <summary><c>shell</c>: the figures of the game's screens. Each part prints its own lines.</summary>
internal static class ShellBench
{
    public static int Run(string[] args)
    {
        if (ShellLaunchBench.IsChild(args))
        {
            return ShellLaunchBench.RunChild(args[1]);
        }
        if (args.Length > 1 && args[1] == "build-kind")
        {
            // Print reads this output whole as the published build's kind, so nothing else may be
            // printed here.
            Console.WriteLine(ShellLaunchBench.BuildKind());
            return 0;
        }
        if (args.Length > 1 && args[1] == "launch")
        {
            return ShellLaunchBench.Print(args);
        }
        if (args.Length > 1 && args[1] == "aot")
        {
            return ShellAotLaunchBench.Print();
        }
        ShellScreensBench.Print();
        var code = ShellLaunchBench.Print(args);
        // A failed launch run, such as 3 without a display, skips the slow publishing.
        return code != 0 ? code : ShellAotLaunchBench.Print();
    }
}
