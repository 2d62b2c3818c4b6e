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
        if (args.Length > 1 && args[1] == "aot")
        {
            return ShellAotLaunchBench.Print();
        }
        ShellScreensBench.Print();
        return ShellLaunchBench.Print();
    }
}
