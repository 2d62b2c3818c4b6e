using System.Collections.Concurrent;
using Engine;

namespace FactorMatch.Probes;

/// <summary>
/// Kills a saving child with SIGKILL at seeded random moments, over and over, several children at
/// once: after each kill the file must be one whole save (old or new), and after the next start no
/// temporary file may be left beside it and none may have been set aside.
/// </summary>
public static class KillProbe
{
    /// <summary>Longest wait between letting a child save and killing it: a save takes about a millisecond to several.</summary>
    public const int MaxDelayMicroseconds = 12_000;

    private static int s_midSave;

    private static readonly TimeSpan s_StartLimit = TimeSpan.FromSeconds(60);

    /// <param name="kills">Kills in all, shared out over both files and the workers' folders.</param>
    /// <param name="workers">Children alive at once, each with its own folder; even ones save the preferences, odd ones the settings.</param>
    /// <param name="seed">Seed of the kill moments.</param>
    /// <param name="folder">Where the workers' folders go.</param>
    public static KillProbeResult Run(int kills, int workers, ulong seed, string folder)
    {
        var faults = new ConcurrentQueue<string>();
        int corrupt = 0, left = 0, done = 0;
        int midSaveBefore = Volatile.Read(ref s_midSave);
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var file = worker % 2 == 0 ? SavedFile.Preferences : SavedFile.Config;
            var dir = Path.Combine(folder, $"{file}-{worker}");
            Directory.CreateDirectory(dir);
            var random = new GameRandom(seed + (ulong)worker);
            int share = (kills / workers) + (worker < kills % workers ? 1 : 0);
            bool saved = false;
            for (int round = 0; round <= share; round++)
            {
                var problem = Round(file, dir, random, kill: round < share, ref saved);
                if (problem != null)
                {
                    faults.Enqueue($"{file} worker {worker} round {round}: {problem.Value.what}");
                    if (problem.Value.leftTemporary)
                    {
                        Interlocked.Increment(ref left);
                    }
                    else
                    {
                        Interlocked.Increment(ref corrupt);
                    }
                }
                if (round < share)
                {
                    Interlocked.Increment(ref done);
                }
            }
        });
        return new KillProbeResult(done, Volatile.Read(ref s_midSave) - midSaveBefore, corrupt, left, [.. faults]);
    }

    private static (string what, bool leftTemporary)? Round(SavedFile file, string dir, GameRandom random, bool kill, ref bool saved)
    {
        var path = Path.Combine(dir, SavedFiles.NameOf(file));
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        if (Directory.EnumerateFiles(dir, "*.tmp").Any())
        {
            Interlocked.Increment(ref s_midSave);
        }
        if (SavedFiles.Check(file, before, saved) is { } broken)
        {
            return ($"after the kill: {broken}", false);
        }
        saved |= before is { Length: > 0 };
        using var child = ProbeProcess.Start("save-loop", file.ToString(), dir);
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        var ready = child.StandardOutput.ReadLineAsync();
        if (!ready.Wait(s_StartLimit) || ready.Result != SaveLoop.Ready)
        {
            child.Kill();
            child.WaitForExit();
            return ($"the child did not start ({ready.Status})", false);
        }
        var strays = Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Where(n => n != SavedFiles.NameOf(file)).ToArray();
        if (!kill)
        {
            child.StandardInput.Close();
            child.WaitForExit();
        }
        else
        {
            child.StandardInput.WriteLine("go");
            child.StandardInput.Flush();
            SleepMicroseconds(random.Range(0, MaxDelayMicroseconds));
            // SIGKILL on Unix: no handler, no flush, the save stops wherever it is.
            child.Kill();
            child.WaitForExit();
        }
        if (strays.Length > 0)
        {
            bool aside = strays.Any(n => n!.Contains(".bad", StringComparison.Ordinal));
            return ($"after the start: {string.Join(", ", strays)} beside the file", !aside);
        }
        return null;
    }

    private static void SleepMicroseconds(int microseconds)
    {
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (microseconds * System.Diagnostics.Stopwatch.Frequency / 1_000_000);
        if (microseconds > 2000)
        {
            Thread.Sleep((microseconds / 1000) - 1);
        }
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(50);
        }
    }
}
