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
        ShellScreensBench.Print();
        return ShellLaunchBench.Print();
    }
}
