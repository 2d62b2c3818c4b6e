using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// How soon a player sees the title: process start to the title panel's slide-in finished, in the
/// window, starting at "Launch" as the game does (with a fresh data folder whose settings skip the
/// start-up logo, which is there to be watched); beside it a bare raylib window's first frame.
/// Each in fresh processes, best of three, alternated.
/// </summary>
internal static class ShellLaunchBench
{
    private const string TitleMode = "launch-title";
    private const string BareMode = "launch-bare";

    /// <summary>The title launch after the desktop entry's OpenGL 3.3 question, as the game starts.</summary>
    public const string CheckedTitleMode = "launch-title-checked";

    public static bool IsChild(string[] args) => args.Length > 1 && args[1] is TitleMode or BareMode or CheckedTitleMode;

    public static int Print()
    {
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        double title = double.MaxValue, shown = double.MaxValue, bare = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var game = BenchChild.Figures("shell", TitleMode);
            title = Math.Min(title, game.GetValueOrDefault("title_still", double.NaN));
            shown = Math.Min(shown, game.GetValueOrDefault("title_shown", double.NaN));
            bare = Math.Min(bare, BenchChild.Figures("shell", BareMode).GetValueOrDefault("first_frame", double.NaN));
        }
        Console.WriteLine($"shell.launch_to_title: {Format(title, "0")} ms");
        Console.WriteLine($"shell.baseline_first_frame: {Format(bare, "0")} ms");
        Console.WriteLine($"shell.launch_ratio: {Format(title / bare, "0.00")}");
        Console.Error.WriteLine($"  (the title's first frame at {Format(shown, "0")} ms; its slide-in then lasts the panel's own animation)");
        return 0;
    }

    public static int RunChild(string mode)
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        if (mode == BareMode)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(540, 960, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine($"first_frame {Since(start)}");
            Raylib.CloseWindow();
            return 0;
        }
        if (mode == CheckedTitleMode && (!DisplayCheck.HasDisplay(out _) || GraphicsCheck.GraphicsProblem() != null))
        {
            return 3;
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
        using var backend = new RaylibBackend(options, defaultFontPath: GameSetUp.FontPath(options));
        using var host = GameSetUp.Prepare(new GameHost(backend, options), dataFolder);
        SceneManager.LoadScene("Launch");
        var last = double.NaN;
        var deadline = Stopwatch.StartNew();
        var shown = false;
        while (!TitleIsUp(host) && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            var now = backend.Now();
            host.RunFrame((float)(double.IsNaN(last) ? 1.0 / 60.0 : now - last));
            last = now;
            if (!shown && Title() is { CanvasGroup.alpha: > 0f })
            {
                shown = true;
                Console.WriteLine($"title_shown {Since(start)}");
            }
            backend.PaceFrame(Application.targetFrameRate);
        }
        if (TitleIsUp(host))
        {
            Console.WriteLine($"title_still {Since(start)}");
        }
    }

    // Looked up, not through UIManager.Instance, which would make the manager before the game does.
    private static TitlePanel? Title() => GameObject.FindFirstObjectByType<UIManager>()?.Top as TitlePanel;

    private static bool TitleIsUp(GameHost host) =>
        Title() is { CanvasGroup.alpha: >= 1f } && host.World.RunningTweenCount == 0;

    private static string Since(DateTime start) =>
        (DateTime.UtcNow - start).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);

    private static string Format(double value, string format) =>
        double.IsNaN(value) || value == double.MaxValue ? "n/a" : value.ToString(format, CultureInfo.InvariantCulture);
}
