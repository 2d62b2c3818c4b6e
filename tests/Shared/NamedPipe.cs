using System.Diagnostics;

namespace FactorMatch.TestSupport;

/// <summary>Makes a named pipe at a path and runs code that must not open it, unblocking it if it does.</summary>
internal static class NamedPipe
{
    /// <summary>Skips the test where the file system has no named pipes (Windows keeps them apart).</summary>
    public static void Make(string path)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "needs a named pipe in the file system, which only Unix has");
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path} failed");
    }

    /// <summary>
    /// Runs <paramref name="read"/>; if it is still running after a few seconds it is stuck opening
    /// the pipe at <paramref name="pipe"/>, so a writer opens and closes it to let it go, and the test fails.
    /// </summary>
    public static T MustNotBlock<T>(string pipe, Func<T> read)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(5)))
        {
            using (new FileStream(pipe, FileMode.Open, FileAccess.Write))
            {
            }
            task.Wait(TimeSpan.FromSeconds(5));
            Assert.Fail($"blocked opening the named pipe {pipe}");
        }
        return task.Result;
    }
}
