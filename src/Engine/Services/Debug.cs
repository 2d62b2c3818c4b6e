using System.Text;

namespace Engine;

/// <summary>
/// The debug log of the current host (see <see cref="GameHost.Log"/>), or of the process where no
/// host runs: one line per message, appended to <c>log.txt</c> in the data folder once
/// <see cref="OpenLogFile"/> has succeeded. Lines at <see cref="TerminalLevel"/> or above also go
/// to stderr; by default that keeps <see cref="Log"/> (the game's events: every move, every clear)
/// in the file only. Safe to call from any thread.
/// </summary>
public static class Debug
{
    /// <summary>Name of the log file inside the data folder.</summary>
    public const string LogFileName = "log.txt";

    /// <summary>Name of the previous log beside it: the last run's (see <see cref="KeepPreviousLog"/>) or this run's first part once the cap was reached.</summary>
    public const string PreviousLogFileName = "log.old.txt";

    /// <summary>Size at which a log file rolls over to <see cref="PreviousLogFileName"/>: the two files together stay under about twice this.</summary>
    public const long MaxLogFileBytes = 4 * 1024 * 1024;

    /// <inheritdoc cref="DebugLog.MessageLogged"/>
    public static event Action<string>? MessageLogged
    {
        add => Sink.MessageLogged += value;
        remove => Sink.MessageLogged -= value;
    }

    /// <inheritdoc cref="DebugLog.FilePath"/>
    public static string? LogFilePath => Sink.FilePath;

    internal static TextWriter ErrorOutput
    {
        get => Sink.ErrorOutput;
        set => Sink.ErrorOutput = value;
    }

    /// <inheritdoc cref="DebugLog.TerminalLevel"/>
    public static LogLevel TerminalLevel
    {
        get => Sink.TerminalLevel;
        set => Sink.TerminalLevel = value;
    }

    private static DebugLog Sink => GameHost.Current?.Log ?? DebugLog.Process;

    /// <summary>Logs a debug message (the game's events); the file line carries the prefix <c>[debug]</c>.</summary>
    public static void Log(string message) => Sink.Write(LogLevel.Debug, "[debug] ", message, toTerminal: true);

    /// <summary>Logs what a user wants to read as it happens; no prefix.</summary>
    public static void LogInfo(string message) => Sink.Write(LogLevel.Info, "", message, toTerminal: true);

    /// <summary>Logs a warning; the stderr and file line carry the prefix <c>[warn]</c>.</summary>
    public static void LogWarning(string message) => Sink.Write(LogLevel.Warning, "[warn] ", message, toTerminal: true);

    /// <summary>Logs an error; the stderr and file line carry the prefix <c>[error]</c>.</summary>
    public static void LogError(string message) => Sink.Write(LogLevel.Error, "[error] ", message, toTerminal: true);

    /// <summary>Writes an error to the log file alone (a stack trace the terminal has no use for); dropped while no file is open.</summary>
    public static void LogErrorToFile(string message) => Sink.Write(LogLevel.Error, "[error] ", message, toTerminal: false);

    /// <summary>Writes a line to the log file alone, without a prefix (what the run is, for whoever reads the file).</summary>
    public static void LogInfoToFile(string message) => Sink.Write(LogLevel.Info, "", message, toTerminal: false);

    /// <summary>
    /// The line a run's log starts with: <paramref name="product"/> and its version, the system, the
    /// runtime and the date, so a log sent in says what ran where.
    /// </summary>
    public static string StartLine(string product)
    {
        var native = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "" : ", native build";
        return $"{product} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), "
            + $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}{native}, started {DateTimeOffset.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)} UTC";
    }

    /// <inheritdoc cref="DebugLog.OpenFile"/>
    public static void OpenLogFile(string dataFolder) => Sink.OpenFile(dataFolder);

    /// <summary>
    /// At the start of a run, before <see cref="OpenLogFile"/>: the last run's <see cref="LogFileName"/>
    /// in <paramref name="dataFolder"/> becomes <see cref="PreviousLogFileName"/> (the one before it
    /// goes), so this run's log starts empty. A log that cannot be moved is left to be appended to.
    /// </summary>
    public static void KeepPreviousLog(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        try
        {
            var path = Path.Combine(dataFolder, LogFileName);
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dataFolder, PreviousLogFileName), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending to the old log loses nothing; OpenLogFile reports a log that cannot be written.
        }
    }

    /// <inheritdoc cref="DebugLog.CloseFile"/>
    public static void CloseLogFile() => Sink.CloseFile();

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
}
