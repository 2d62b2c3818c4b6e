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
    /// Runs <paramref name="read"/>; if it is still running after half a minute it is stuck opening
    /// the pipe at <paramref name="pipe"/>, so a writer opens and closes it to let it go, and the test fails.
    /// </summary>
    public static T MustNotBlock<T>(string pipe, Func<T> read)
    {
        var task = Task.Run(read);
        // A hang guard, not a speed goal: a read that is merely slow on a loaded machine must not count as blocked.
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            // Read and write: opening a pipe so never blocks, even when nothing is stuck reading it.
            using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite))
            {
            }
            task.Wait(TimeSpan.FromSeconds(30));
            Assert.Fail($"blocked opening the named pipe {pipe}");
        }
        return task.Result;
    }
}
