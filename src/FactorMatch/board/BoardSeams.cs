namespace Match3;

/// <summary>Log and randomness for the board until the application services exist.</summary>
internal static class BoardSeams
{
    public static Action<string> Log = static line => Console.Error.WriteLine(line);

    public static Func<int, int, int> Range = static (min, max) => min;
}
