using System.Text;

namespace Engine;

/// <summary>
/// The debug log: one line per message, appended to <c>log.txt</c> in the data folder once
/// <see cref="OpenLogFile"/> has succeeded. Lines at <see cref="TerminalLevel"/> or above also go
/// to stderr; by default that keeps <see cref="Log"/> (the game's events: every move, every clear)
/// in the file only. Safe to call from any thread.
/// </summary>
public static class Debug
{
    /// <summary>Name of the log file inside the data folder.</summary>
    public const string LogFileName = "log.txt";

    private static readonly Lock s_lock = new();
    private static StreamWriter? s_file;
    private static TextWriter? s_errorOutput;

    /// <summary>
    /// Raised after each message has been written, with the message as one line and without the
    /// level prefix. Raised on the thread that logged, outside the log's lock.
    /// </summary>
    public static event Action<string>? MessageLogged;

    /// <summary>Path of the open log file, or null while none is open.</summary>
    public static string? LogFilePath { get; private set; }

    // Tests point this at a StringWriter so a run does not fill the console.
    internal static TextWriter ErrorOutput
    {
        get => s_errorOutput ?? Console.Error;
        set => s_errorOutput = value;
    }

    /// <summary>The least level that stderr shows as well as the file: <see cref="LogLevel.Info"/> unless set.</summary>
    public static LogLevel TerminalLevel { get; set; } = LogLevel.Info;

    /// <summary>Logs a debug message (the game's events); the file line carries the prefix <c>[debug]</c>.</summary>
    public static void Log(string message) => Write(LogLevel.Debug, "[debug] ", message);

    /// <summary>Logs what a user wants to read as it happens; no prefix.</summary>
    public static void LogInfo(string message) => Write(LogLevel.Info, "", message);

    /// <summary>Logs a warning; the stderr and file line carry the prefix <c>[warn]</c>.</summary>
    public static void LogWarning(string message) => Write(LogLevel.Warning, "[warn] ", message);

    /// <summary>Logs an error; the stderr and file line carry the prefix <c>[error]</c>.</summary>
    public static void LogError(string message) => Write(LogLevel.Error, "[error] ", message);

    /// <summary>Writes an error to the log file alone (a stack trace the terminal has no use for); dropped while no file is open.</summary>
    public static void LogErrorToFile(string message) => Write(LogLevel.Error, "[error] ", message, toTerminal: false);

    /// <summary>
    /// Starts appending every later line to <c>log.txt</c> in <paramref name="dataFolder"/>, closing
    /// any log file opened before. Never throws for a file that cannot be opened: that is logged as
    /// one warning (to stderr only) and logging goes on without a file.
    /// </summary>
    public static void OpenLogFile(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        CloseLogFile();
        string path = "";
        try
        {
            path = Path.GetFullPath(Path.Combine(dataFolder, LogFileName));
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            lock (s_lock)
            {
                s_file = writer;
                LogFilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LogWarning($"Could not open the log file '{(path.Length > 0 ? path : dataFolder)}': {e.Message} Logging to stderr only.");
        }
    }

    /// <summary>Stops writing to the log file and closes it; later lines go to stderr only.</summary>
    public static void CloseLogFile()
    {
        StreamWriter? file;
        lock (s_lock)
        {
            file = s_file;
            s_file = null;
            LogFilePath = null;
        }
        file?.Dispose();
    }

    /// <summary>
    /// Makes <paramref name="message"/> one line: every control character (newlines, tabs, terminal
    /// escapes) and the Unicode line and paragraph separators become a space, a CR LF pair one space.
    /// </summary>
    public static string ToOneLine(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return "";
        }

        if (!NeedsCleaning(message))
        {
            return message;
        }

        var builder = new StringBuilder(message.Length);
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n')
            {
                continue;
            }

            builder.Append(IsLineBreaking(c) ? ' ' : c);
        }

        return builder.ToString();
    }

    private static bool NeedsCleaning(string message)
    {
        foreach (char c in message)
        {
            if (IsLineBreaking(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLineBreaking(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';

    private static void Write(LogLevel level, string prefix, string message, bool toTerminal = true)
    {
        string line = ToOneLine(message);
        lock (s_lock)
        {
            if (toTerminal && level >= TerminalLevel)
            {
                try
                {
                    ErrorOutput.WriteLine(prefix + line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A closed stderr (which .NET reports as access denied) must not take the game down with it.
                }
            }

            if (s_file != null)
            {
                try
                {
                    s_file.WriteLine(prefix + line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // Disk full or file gone: say so once on stderr and stop using the file.
                    s_file.Dispose();
                    s_file = null;
                    LogFilePath = null;
                    try
                    {
                        ErrorOutput.WriteLine($"[warn] The log file could not be written ({ToOneLine(e.Message)}); logging to stderr only.");
                    }
                    catch (Exception closed) when (closed is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        // Neither the file nor stderr can take the line.
                    }
                }
            }
        }

        MessageLogged?.Invoke(line);
    }
}
