using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// How soon a player sees the title: process start to the end of the first frame that draws the
/// title panel (its slide-in begun), in the window, starting at "Launch" as the game does (with a
/// fresh data folder whose settings skip the start-up logo, which is there to be watched); beside it
/// a bare raylib window's first frame. Medians of alternated fresh processes. The build measured is
/// the one this program runs as (JIT under <c>dotnet run</c>, ReadyToRun or AOT when published);
/// <c>--published DIR</c> measures a published bench in DIR too.
/// </summary>
internal static class ShellLaunchBench
{
    private const string TitleMode = "launch-title";
    private const string BareMode = "launch-bare";
    private const int Runs = 7;

    public static bool IsChild(string[] args) => args.Length > 1 && args[1] is TitleMode or BareMode;

    public static int Print(string[] args)
    {
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        var kind = BuildKind();
        Launch("_" + kind, kind, program: null);
        var i = Array.IndexOf(args, "--published");
        if (i >= 0 && i + 1 < args.Length)
        {
            var program = Path.Combine(args[i + 1], "FactorMatch.Bench");
            var published = BenchChild.RunProgram(program, "shell", "build-kind").Trim();
            Launch("_" + published, published, program);
        }
        return 0;
    }

    /// <summary>What this program runs as: "aot", "readytorun" (its game assembly precompiled) or "jit".</summary>
    internal static string BuildKind()
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
        {
            return "aot";
        }
        var game = Path.Combine(AppContext.BaseDirectory, typeof(GameGrid).Assembly.GetName().Name + ".dll");
        if (!File.Exists(game))
        {
            return "jit";
        }
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(game));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 } ? "readytorun" : "jit";
    }

    /// <summary>Prints the launch figures of <paramref name="program"/> (this build when null), each name ending in <paramref name="suffix"/>: medians of alternated launches of the title and of a bare window.</summary>
    internal static void Launch(string suffix, string kind, string? program)
    {
        var shown = new List<double>();
        var still = new List<double>();
        var bare = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        for (var i = 0; i < Runs; i++)
        {
            var game = Figures(program, TitleMode);
            shown.Add(game.GetValueOrDefault("title_shown", double.NaN));
            still.Add(game.GetValueOrDefault("title_still", double.NaN));
            foreach (var (name, ms) in game)
            {
                if (name.StartsWith(StepPrefix, StringComparison.Ordinal))
                {
                    (steps.TryGetValue(name, out var list) ? list : steps[name] = []).Add(ms);
                }
            }
            var bareRun = Figures(program, BareMode);
            bare.Add(bareRun.GetValueOrDefault("first_frame", double.NaN));
            (steps.TryGetValue(BareWindowStep, out var window) ? window : steps[BareWindowStep] = []).Add(bareRun.GetValueOrDefault("window", double.NaN));
        }
        double s = BenchChild.Median(shown), b = BenchChild.Median(bare);
        Console.WriteLine($"shell.launch_to_title{suffix}: {Format(s, "0")} ms (median of {Runs}, {kind}: the title's first drawn frame)");
        Console.WriteLine($"shell.baseline_first_frame{suffix}: {Format(b, "0")} ms");
        Console.WriteLine($"shell.launch_ratio{suffix}: {Format(s / b, "0.00")} ({kind})");
        if (kind == "aot")
        {
            // The same figure under the name the release checks read.
            Console.WriteLine($"shell.aot_launch_ratio: {Format(s / b, "0.00")}");
        }
        Console.WriteLine($"shell.launch_to_title_still{suffix}: {Format(BenchChild.Median(still), "0")} ms (its slide-in ended)");
        // Where the time to the title goes: each step's end, ms since the process started (medians).
        var breakdown = steps.Select(s => (name: s.Key[StepPrefix.Length..], ms: BenchChild.Median(s.Value))).OrderBy(s => s.ms);
        Console.WriteLine($"  ({kind} steps: {string.Join(", ", breakdown.Select(s => $"{s.name} {Format(s.ms, "0")}"))})");
    }

    private static Dictionary<string, double> Figures(string? program, string mode) =>
        BenchChild.FiguresOf(program, "shell", mode);

    public static int RunChild(string mode)
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        if (mode == BareMode)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(540, 960, "bare");
            Console.WriteLine($"window {Since(start)}");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine($"first_frame {Since(start)}");
            Raylib.CloseWindow();
            return 0;
        }
        var dataFolder = Path.Combine(Path.GetTempPath(), $"factormatch-launch-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dataFolder);
        try
        {
            File.WriteAllText(Path.Combine(dataFolder, "Config.json"), """{"SkipStartupLogo":true}""");
            LaunchToTitle(dataFolder, start);
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        return 0;
    }

    /// <summary>The game's own start (as its desktop entry makes it), run until the title stands still.</summary>
    private static void LaunchToTitle(string dataFolder, DateTime start)
    {
        var options = GameSetUp.Options();
        StartupTrace.Mark("options");
        var ahead = GameSetUp.FirstScreen(options, GameSetUp.LaunchScene);
        using var backend = new RaylibBackend(options, defaultFontPath: GameSetUp.FontPath(options), ahead: ahead);
        Console.WriteLine($"window {Since(start)}");
        using var host = GameSetUp.Prepare(new GameHost(backend, options), dataFolder);
        StartupTrace.Mark("host");
        SceneManager.LoadFirstScene(GameSetUp.LaunchScene);
        StartupTrace.Mark("first scene");
        var last = double.NaN;
        var deadline = Stopwatch.StartNew();
        var shown = false;
        var frames = 0;
        while (!TitleIsUp(host) && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            var now = backend.Now();
            host.RunFrame((float)(double.IsNaN(last) ? 1.0 / 60.0 : now - last));
            last = now;
            if (++frames == 1)
            {
                Console.WriteLine($"first_frame {Since(start)}");
            }
            if (!shown && Title() is { CanvasGroup.alpha: > 0f })
            {
                shown = true;
                Console.WriteLine($"title_shown {Since(start)}");
                Console.WriteLine($"title_frame {frames}");
            }
            // As the game's own loop paces (GameHost.Run).
            host.PaceFrame(Application.targetFrameRate);
        }
        if (TitleIsUp(host))
        {
            Console.WriteLine($"title_still {Since(start)}");
        }
        var seen = new Dictionary<string, int>();
        foreach (var (step, ms) in StartupTrace.Since(start))
        {
            // A step taken again (a second asset read) is numbered, so each keeps a figure of its own.
            var n = seen[step] = seen.GetValueOrDefault(step) + 1;
            var name = (n == 1 ? step : $"{step} {n}").Replace(' ', '_');
            Console.WriteLine($"{StepPrefix}{name} {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        }
    }

    private const string StepPrefix = "step.";
    private const string BareWindowStep = StepPrefix + "bare InitWindow";


    // Looked up, not through UIManager.Instance, which would make the manager before the game does.
    private static TitlePanel? Title() => GameObject.FindFirstObjectByType<UIManager>()?.Top as TitlePanel;

    private static bool TitleIsUp(GameHost host) =>
        Title() is { CanvasGroup.alpha: >= 1f } && host.World.RunningTweenCount == 0;

    private static string Since(DateTime start) =>
        (DateTime.UtcNow - start).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);

    private static string Format(double value, string format) =>
        double.IsNaN(value) || value == double.MaxValue ? "n/a" : value.ToString(format, CultureInfo.InvariantCulture);
}
