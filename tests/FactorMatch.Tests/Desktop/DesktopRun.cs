using System.Diagnostics;

namespace FactorMatch.Tests.Desktop;

/// <summary>One run of the desktop program as a user starts it: its own process, exit code, stdout and stderr.</summary>
internal sealed record DesktopRun(int ExitCode, string Out, string Error)
{
    /// <summary>The program beside the tests (the test project references it, so it is built and copied here with its content).</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "FactorMatch.Desktop.dll");

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Runs <paramref name="program"/> (the desktop program unless given) with <paramref name="args"/>;
    /// <paramref name="environment"/> entries with a null value are removed from the child's
    /// environment. A data folder under the temp folder is used unless the arguments name one.
    /// </summary>
    public static DesktopRun Start(string[] args, IReadOnlyDictionary<string, string?>? environment = null, string? program = null) =>
        Command("dotnet", [program ?? Program, .. args], environment);

    /// <summary>Runs <paramref name="script"/> in /bin/sh, for what only a shell can set up (closed streams).</summary>
    public static DesktopRun Shell(string script) => Command("/bin/sh", ["-c", script], null);

    /// <summary>Runs any program <paramref name="file"/> the same way (a tool that looks at the running game, say); killed after <paramref name="timeout"/> (90 s).</summary>
    public static DesktopRun Command(string file, string[] args, IReadOnlyDictionary<string, string?>? environment, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Never the developer's own preferences: a run without --data-dir gets a throwaway folder.
        start.Environment["FACTORMATCH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "fm-desktop-" + Environment.ProcessId);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? TimeSpan.FromSeconds(90);
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {limit.TotalSeconds} s");
        }
        return new DesktopRun(process.ExitCode, output.Result, error.Result);
    }
}
