namespace FactorMatch.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "";
        if (which == "board")
        {
            return BoardBench.Run();
        }
        Console.Error.WriteLine($"unknown benchmark '{which}'");
        return 1;
    }
}
