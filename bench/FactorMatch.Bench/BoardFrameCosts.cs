using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// What a board costs a player at 60 frames a second, each side in a fresh process so that first
/// uses (compiling code, decoding sounds, growing atlases) count as they do for a player:
/// <list type="bullet">
/// <item>idle: the main thread's CPU time over wall time on a settled Sandbox board, paced by the engine;</item>
/// <item>busy: frame work (the whole frame but the pacing wait) while a scripted player swaps and the board refills.</item>
/// </list>
/// The baseline is a bare raylib loop drawing as many quads and glyphs as the settled board, paced
/// by raylib's own target frame rate for the idle figure and by the engine's pacer for the frame times.
/// </summary>
internal static class BoardFrameCosts
{
    public const string GameMode = "costs-game";
    public const string BaselineMode = "costs-baseline";

    private const int Rate = 60;
    private const int IdleFrames = 300;
    private const int Swaps = 12;
    private const int BaselineFrames = 900;

    /// <summary>Runs both sides in child processes and prints the <c>render.idle_cpu</c>, <c>render.busy_p99</c> figures and their baselines.</summary>
    public static void Print(bool audio)
    {
        var extra = audio ? "--audio" : "";
        var game = BenchChild.Figures("render", GameMode, extra);
        var bare = BenchChild.Figures("render", BaselineMode, extra);
        var cpuNote = ThreadCpuClock.IsAvailable ? "" : " (no thread CPU clock here)";
        Console.WriteLine($"render.idle_cpu: {Figure(game, "idle_cpu", "0.0")} %{cpuNote}");
        Console.WriteLine($"render.baseline_idle_cpu: {Figure(bare, "idle_cpu", "0.0")} %");
        Console.WriteLine($"render.busy_p99: {Figure(game, "p99", "0.00")} ms");
        Console.WriteLine($"render.baseline_p99: {Figure(bare, "p99", "0.00")} ms");
        Console.Error.WriteLine($"  (worst frame {Figure(game, "worst", "0.00")} ms of {Figure(game, "frames", "0")} busy frames; baseline worst {Figure(bare, "worst", "0.00")} ms of {Figure(bare, "frames", "0")})");
    }

    private static string Figure(Dictionary<string, double> figures, string name, string format) =>
        figures.TryGetValue(name, out var v) && !double.IsNaN(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "n/a";

    /// <summary>Runs one side in this process and prints <c>idle_cpu</c> and <c>p99</c> lines for the parent.</summary>
    public static int RunChild(string mode, string content, string font, string tile, bool audio)
    {
        var options = new GameHostOptions { ContentRoot = content, Seed = 42 };
        using var backend = new RaylibBackend(options, font, audio);
        using var host = new GameHost(backend, options);
        SceneManager.LoadScene("Sandbox");
        var loop = new PacedLoop(host, backend);
        loop.Run(2);
        var grid = GameObject.FindFirstObjectByType<GameGrid>() ?? throw new InvalidOperationException("Sandbox has no board");
        loop.RunWhile(() => grid.IsFilling, 2000);
        loop.Run(60);
        if (mode == GameMode)
        {
            Report("idle_cpu", IdleCpu(() => loop.Run(1)));
            var work = Busy(loop, grid);
            Report("p99", Percentile(work, 0.99));
            Report("worst", work.Max());
            Report("frames", work.Count);
            return 0;
        }
        host.RunFrame(1f / Rate);
        var (quads, glyphs) = RenderBench.DrawnRects(host.DrawList);
        using var baseline = new RaylibBaseline(tile, font);
        Raylib.SetTargetFPS(Rate);
        Report("idle_cpu", IdleCpu(() => baseline.Frame(backend.Letterbox, quads, glyphs)));
        Raylib.SetTargetFPS(0);
        var times = new List<double>(BaselineFrames);
        for (var i = 0; i < BaselineFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            baseline.Frame(backend.Letterbox, quads, glyphs);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            backend.PaceFrame(Rate);
        }
        Report("p99", Percentile(times, 0.99));
        Report("worst", times.Max());
        Report("frames", times.Count);
        return 0;
    }

    private static double IdleCpu(Action frame)
    {
        var cpu = ThreadCpuClock.Seconds();
        var wall = Stopwatch.GetTimestamp();
        for (var i = 0; i < IdleFrames; i++)
        {
            frame();
        }
        return (ThreadCpuClock.Seconds() - cpu) / Stopwatch.GetElapsedTime(wall).TotalSeconds * 100;
    }

    /// <summary>Frame work of every frame from the first swap until the board has settled after the last.</summary>
    private static List<double> Busy(PacedLoop loop, GameGrid grid)
    {
        loop.FrameWork = new List<double>(2000);
        var player = new ScriptedSwap(grid);
        loop.Host.InputStages.Add(player);
        for (var s = 0; s < Swaps; s++)
        {
            player.pending = true;
            loop.Run(1);
            loop.RunWhile(() => grid.IsFilling, 2000);
            // Let the last glides and clear animations end before the next swap.
            loop.Run(20);
        }
        loop.Host.InputStages.Remove(player);
        var work = loop.FrameWork;
        loop.FrameWork = null;
        return work;
    }

    /// <summary>Swaps during input dispatch, where a player's release would, so the swap's own work (sounds, clears) counts in its frame.</summary>
    private sealed class ScriptedSwap(GameGrid grid) : IFrameStage
    {
        public bool pending;

        public void Run(InputFrame input)
        {
            if (!pending)
            {
                return;
            }
            pending = false;
            if (grid.FindMatchingSwap(out var a, out var b))
            {
                grid.SwapPieces(a, b);
            }
            else
            {
                grid.SwapPieces(grid.PieceAt(0, 0), grid.PieceAt(1, 0));
            }
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    private static void Report(string name, double value) =>
        Console.WriteLine($"{name} {value.ToString("0.00", CultureInfo.InvariantCulture)}");

    /// <summary>Frames as the game's own loop runs them: real frame time, then the pacing wait.</summary>
    private sealed class PacedLoop(GameHost host, RaylibBackend backend)
    {
        private double _last = double.NaN;

        public GameHost Host => host;

        /// <summary>When set, each frame's work (without the wait) is added here, in milliseconds.</summary>
        public List<double>? FrameWork { get; set; }

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frame();
            }
        }

        public void RunWhile(Func<bool> condition, int maxFrames)
        {
            for (var i = 0; i < maxFrames && condition(); i++)
            {
                Frame();
            }
        }

        private void Frame()
        {
            var now = backend.Now();
            var dt = double.IsNaN(_last) ? 1.0 / Rate : now - _last;
            _last = now;
            var t = Stopwatch.GetTimestamp();
            host.RunFrame((float)dt);
            FrameWork?.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            backend.PaceFrame(Rate);
        }
    }
}
