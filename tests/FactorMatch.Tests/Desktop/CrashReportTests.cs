/*
 * Hands a caught exception to `CrashReport.Report` with a string writer in place of stderr, then
 * checks the exit code, the line for the player and the log file. The constructor makes a temp
 * folder for the log and `Dispose` removes it. The log has to be opened before the report and
 * closed before it is read back.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Desktop;

/// <summary>An error of the game's own: one line for the player with the log's path, the stack in the log, the documented code.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_unhandled_error_is_one_line_naming_the_log_which_holds_the_stack()
    {
        using var host = new HeadlessHost(AppContext.BaseDirectory);
        host.MakeCurrent();
        Debug.OpenLogFile(_folder);
        Exception thrown;
        try
        {
            // Really thrown, because an exception gets its stack trace on being thrown and the log
            // must name this method. The line break in the message must reach the player as a
            // space.
            throw new InvalidOperationException("the board lost a piece\nat row 3");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        var error = new StringWriter();

        var code = CrashReport.Report(thrown, error);
        // Closed before the file is read and its folder deleted, so neither depends on buffering
        // or on sharing an open file.
        Debug.CloseLogFile();

        Assert.Equal(Program.ExitInternalError, code);
        var line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var log = Path.Combine(_folder, Debug.LogFileName);
        Assert.Equal($"The game stopped on an error of its own (InvalidOperationException: the board lost a piece at row 3); the details are in {log}.", line);
        var written = File.ReadAllText(log);
        Assert.Contains("the game stopped on an error: System.InvalidOperationException", written, StringComparison.Ordinal);
        Assert.Contains(nameof(An_unhandled_error_is_one_line_naming_the_log_which_holds_the_stack), written, StringComparison.Ordinal);
    }
}
