using System.Diagnostics;
using System.Globalization;
using Engine;

namespace FactorMatch.Bench;

/// <summary>
/// <c>shell aot</c>: launch to the title's first frame of the native (NativeAOT) build a Linux player
/// gets, beside the ReadyToRun build and a bare raylib window's first frame. Publishes this bench
/// both ways into a temporary folder (a minute or two), then runs each build's launch child, best of
/// three, alternated.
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
            double aot = double.MaxValue, r2r = double.MaxValue, bare = double.MaxValue;
            for (var i = 0; i < 3; i++)
            {
                aot = Math.Min(aot, Figures(native, "launch-title").GetValueOrDefault("title_shown", double.NaN));
                r2r = Math.Min(r2r, Figures(readyToRun, "launch-title").GetValueOrDefault("title_shown", double.NaN));
                bare = Math.Min(bare, Figures(native, "launch-bare").GetValueOrDefault("first_frame", double.NaN));
            }
            Console.WriteLine($"shell.aot_launch_to_title_frame: {Format(aot, "0")} ms");
            Console.WriteLine($"shell.r2r_launch_to_title_frame: {Format(r2r, "0")} ms");
            Console.WriteLine($"shell.baseline_first_frame: {Format(bare, "0")} ms");
            Console.WriteLine($"shell.aot_launch_ratio: {Format(aot / bare, "0.00")}");
            Console.WriteLine($"shell.r2r_launch_ratio: {Format(r2r / bare, "0.00")}");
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

    private static Dictionary<string, double> Figures(string program, string mode)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("shell");
        psi.ArgumentList.Add(mode);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return BenchChild.Parse(output);
    }

    private static string Format(double value, string format) =>
        double.IsNaN(value) || value == double.MaxValue ? "n/a" : value.ToString(format, CultureInfo.InvariantCulture);
}
