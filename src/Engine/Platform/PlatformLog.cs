namespace Engine;

/// <summary>The one place the platform layer writes its log lines; pointed at the debug log when it lands.</summary>
internal static class PlatformLog
{
    public static void Write(string line) => Console.Error.WriteLine(line);
}
