namespace FactorMatch.Bench;

internal static class Program
{
    private static int Main(string[] args) => args.Length > 0 && args[0] == "render" ? RenderBench.Run(args) : 0;
}
