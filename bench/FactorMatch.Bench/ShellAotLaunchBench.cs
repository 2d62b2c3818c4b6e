using System.Diagnostics;
using Engine;

namespace FactorMatch.Bench;

/// <summary>
/// <c>shell aot</c>: launch to the title's first frame of the native (NativeAOT) build a Linux player
/// gets, beside the ReadyToRun build and a bare raylib window's first frame. Publishes this bench
/// both ways into a temporary folder (a minute or two), then runs each build's launch child against a
/// bare window, medians of alternated runs: <c>shell.launch_ratio</c> is the native build's.
/// </summary>
internal static class ShellAotLaunchBench
{
    public static int Print()
    {
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "bench", "FactorMatch.Bench"));
        if (!File.Exists(Path.Combine(project, "FactorMatch.Bench.csproj")))
        {
            Console.Error.WriteLine($"shell aot runs from the repository's build of the bench (dotnet run -c Release --project bench/FactorMatch.Bench -- shell aot); no project at {project}");
            return 2;
        }
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var folder = Path.Combine(Path.GetTempPath(), $"factormatch-aot-bench-{Environment.ProcessId}");
        try
        {
            var native = Publish(project, Path.Combine(folder, "native"), rid, "-p:PublishAot=true", "--self-contained", "true");
            var readyToRun = Publish(project, Path.Combine(folder, "r2r"), rid, "-p:PublishReadyToRun=true");
            if (native == null || readyToRun == null)
            {
                return 1;
            }
            // The build a player runs is the native one: its ratio is the one without a suffix.
            ShellLaunchBench.Launch("", "aot", native);
            ShellLaunchBench.Launch("_readytorun", "readytorun", readyToRun);
            return 0;
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static string? Publish(string project, string output, string rid, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["publish", project, "-c", "Release", "-r", rid, "-o", output, "-nologo", .. extra])
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"publishing {string.Join(' ', extra)} failed:\n{log}{error.Result}");
            return null;
        }
        return Path.Combine(output, "FactorMatch.Bench");
    }
}
