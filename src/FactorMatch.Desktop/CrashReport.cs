using Engine;

namespace Match3;

/// <summary>
/// An error of the game's own that nothing handled: the stack goes to the log, the player gets one
/// line that says where the log is, and the process ends with <see cref="Program.ExitInternalError"/>.
/// </summary>
internal static class CrashReport
{
    private static int s_reported;

    /// <summary>Reports <paramref name="e"/>; returns the exit code.</summary>
    public static int Report(Exception e, TextWriter error)
    {
        Debug.LogErrorToFile($"the game stopped on an error: {e}");
        var log = Debug.LogFilePath;
        var details = log == null ? "no log file could be written" : $"the details are in {log}";
        PlayerMessage.Show(error, $"The game stopped on an error of its own ({e.GetType().Name}: {Debug.ToOneLine(e.Message)}); {details}.");
        return Program.ExitInternalError;
    }

    /// <summary>Reports what escapes any thread, then ends the process with the documented code rather than the runtime's abort.</summary>
    public static void Install(TextWriter error)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            // Two threads failing at once give the player one line.
            if (Interlocked.Exchange(ref s_reported, 1) != 0)
            {
                return;
            }
            var code = Report(args.ExceptionObject as Exception ?? new InvalidOperationException(args.ExceptionObject?.ToString()), error);
            Debug.CloseLogFile();
            Environment.Exit(code);
        };
    }
}
