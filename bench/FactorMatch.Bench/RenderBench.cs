using System.Diagnostics;
using Engine;

namespace FactorMatch.Bench;

/// <summary>
/// <c>render</c>: Level1 with swaps running beside a bare raylib program drawing the same frames
/// (<see cref="BusyFrames"/>: busy frame times and their ratios, the first swap, idle CPU, pacing);
/// then the engine's widget demo at 540x960, uncapped, against a bare loop drawing the same quads and
/// glyphs, alternated, with its steady-state allocation per frame; board scaling; and process start
/// to the demo's first presented frame beside a bare raylib window's (in child processes).
/// <c>render busy</c> prints the Level1 figures alone; <c>render busy --profile</c> where the game's busy frames go (<see cref="BusyProfile"/>).
/// </summary>
internal static class RenderBench
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly string s_font = Path.Combine(s_content, "Assets", "03.Fonts", "GameFont.ttf");
    private static readonly string s_tile = Path.Combine(s_content, "Assets", "01.Sprites", "Tiles", "Tile_Yellow.png");

    public static int Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        if (args.Length > 1 && args[1] is "first-demo" or "first-baseline")
        {
            return FirstFrame(args[1] == "first-demo");
        }
        if (args.Length > 2 && args[1] == BusyFrames.GameMode)
        {
            return BusyFrames.RunGame(s_content, args[2], audio: args.Contains("--audio"), profile: args.Contains("--profile"));
        }
        if (args.Length > 2 && args[1] == BusyFrames.BareMode)
        {
            return BusyFrames.RunBare(args[2]);
        }
        if (args.Length > 1 && args[1] == "busy" && args.Contains("--profile"))
        {
            BusyFrames.PrintProfile(audio: args.Contains("--audio"));
            return 0;
        }
        if (args.Length > 1 && args[1] == "busy")
        {
            BusyFrames.Print(s_content, audio: args.Contains("--audio"));
            return 0;
        }
        BusyFrames.Print(s_content, audio: args.Contains("--audio"));
        using var backend = new RaylibBackend(new GameHostOptions { ContentRoot = s_content }, s_font, audio: false);
        using var host = new GameHost(backend, s_content);
        SceneManager.LoadScene("Demo");
        for (var i = 0; i < 120; i++)
        {
            host.RunFrame(1f / 60f);
        }
        const int allocFrames = 600;
        var alloc = AllocPerFrame(() => host.RunFrame(1f / 60f), allocFrames);
        if (alloc != 0)
        {
            RenderAllocBreakdown.Print(host, backend, allocFrames);
        }
        if (args.Contains("--profile"))
        {
            RenderProfile.Print(host, backend);
        }

        host.RunFrame(1f / 60f);
        var (quadRects, glyphRects) = DrawnRects(host.DrawList);
        using var baseline = new RaylibBaseline(s_tile, s_font);
        int quads = quadRects.Count, glyphs = glyphRects.Count;
        double demo = 0, bare = 0;
        const int rounds = 6, frames = 300;
        for (var r = 0; r < rounds; r++)
        {
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame(1f / 60f);
            }
            demo += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                baseline.Frame(backend.Letterbox, quadRects, glyphRects);
            }
            bare += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        if (args.Contains("--profile"))
        {
            RenderProfile.PrintBaseline(baseline);
        }
        demo /= rounds * frames;
        bare /= rounds * frames;

        Console.WriteLine($"render.demo_frame_alloc: {alloc:0} B/frame");
        Console.WriteLine($"render.demo_frame_time: {demo:0.000} ms");
        Console.WriteLine($"render.demo_baseline_frame_time: {bare:0.000} ms");
        Console.WriteLine($"render.demo_ratio: {demo / bare:0.00}");
        Console.WriteLine($"render.demo_drawn: {quads} quads, {glyphs} glyphs");
        RenderBoardScaling.Print(host, backend, args.Contains("--profile"));
        Console.WriteLine($"render.demo_first_frame: {Child("first-demo")} ms");
        Console.WriteLine($"render.baseline_first_frame: {Child("first-baseline")} ms");
        return 0;
    }

    /// <summary>The view rectangles of a frame's quads (sprites, nine-slices, plain rectangles) and of its glyphs' em boxes: what a fair baseline draws.</summary>
    internal static (List<Raylib_cs.Rectangle> quads, List<Raylib_cs.Rectangle> glyphs) DrawnRects(DrawList frame)
    {
        var quads = new List<Raylib_cs.Rectangle>();
        var glyphs = new List<Raylib_cs.Rectangle>();
        foreach (ref readonly var item in frame.Items)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite or DrawKind.NineSlice or DrawKind.Rect:
                    quads.Add(new Raylib_cs.Rectangle(item.Rect.x, item.Rect.y, item.Rect.width, item.Rect.height));
                    break;
                case DrawKind.Glyphs:
                    foreach (ref readonly var g in frame.Glyphs(in item))
                    {
                        glyphs.Add(new Raylib_cs.Rectangle(g.Position.X, g.Position.Y, g.Size, g.Size));
                    }
                    break;
            }
        }
        return (quads, glyphs);
    }

    /// <summary>Managed bytes allocated on this thread per call of <paramref name="frame"/>, over <paramref name="frames"/> calls.</summary>
    internal static double AllocPerFrame(Action frame, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private static string Child(string mode)
    {
        var best = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var line = BenchChild.Run("render", mode);
            if (double.TryParse(line.Trim(), System.Globalization.CultureInfo.InvariantCulture, out var ms))
            {
                best = Math.Min(best, ms);
            }
        }
        return best == double.MaxValue ? "n/a" : best.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int FirstFrame(bool demo)
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        if (demo)
        {
            using var backend = new RaylibBackend(new GameHostOptions { ContentRoot = s_content }, s_font, audio: false);
            using var host = new GameHost(backend, s_content);
            SceneManager.LoadScene("Demo");
            host.RunFrame(1f / 60f);
        }
        else
        {
            // Bare: a raylib window and one cleared frame, nothing of the engine.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            Raylib_cs.Raylib.InitWindow(540, 960, "bare");
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Raylib.EndDrawing();
            Raylib_cs.Raylib.CloseWindow();
        }
        Console.WriteLine((DateTime.UtcNow - start).TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
