/*
 * Runs the game's levels through three measurements: allocation during play, load time and window
 * frame time. The first two are headless; the last needs a display and is skipped without one.
 * Cold loads start this program again in a child process, which takes the short branch in Run and
 * prints a single figure for the parent to read. All game state goes to a temporary folder named
 * by process id, and stored preferences are deleted before each game is set up so that earlier
 * runs don't affect it. Frames advance by a fixed step, so game time doesn't depend on the
 * machine's speed.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;

namespace FactorMatch.Bench;

/// <summary>
/// <c>level</c>: bytes per frame while a moves, an obstacle and a timer level play (headless); the
/// time from a stage screen press to the battle overlay over Level1 (headless, real files); and
/// Level1 with its HUD in the window against the bare raylib loop drawing the same quads and
/// glyphs. <c>--shots DIR</c> also writes the HUD, both results and the stage screen as PNGs;
/// <c>--profile</c> splits the window frame as <c>render --profile</c> does.
/// </summary>
internal static class LevelBench
{
    /// <summary>
    /// The game time given to a frame, in seconds, however long the frame really takes.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const ulong Seed = 42;

    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly string s_font = Path.Combine(s_content, "Assets", "03.Fonts", "GameFont.ttf");
    private static readonly string s_tile = Path.Combine(s_content, "Assets", "01.Sprites", "Tiles", "Tile_Yellow.png");

    /// <summary>
    /// The argument that marks a child process; the parent passes it and Run looks for it right
    /// after the command name.
    /// </summary>
    private const string ColdMode = "load-cold";

    public static int Run(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "fm-level-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            // The child's branch. It must come before the other measurements: they would warm the
            // process, and reaching the cold loop would start further children. The printed name
            // "load" is the key the parent looks up.
            if (args.Length > 1 && args[1] == ColdMode)
            {
                Console.WriteLine($"load {LoadTimes(data, 1)[0].ToString("0.0", CultureInfo.InvariantCulture)}");
                return 0;
            }
            foreach (var (scene, kind) in new[] { ("Level1", "moves"), ("Level2", "obstacles"), ("Level3", "timer") })
            {
                Console.WriteLine($"level.frame_alloc: {PlayingAlloc(scene, data):0} B/frame ({scene}, {kind})");
            }
            var cold = new List<double>();
            for (var run = 0; run < 5; run++)
            {
                // A child that reports no such figure adds NaN, not a zero that would look like a
                // fast load.
                cold.Add(BenchChild.Figures("level", ColdMode).GetValueOrDefault("load", double.NaN));
            }
            // Six loads are made and the first dropped, as it pays the start-up costs the cold
            // figure is about. Five remain for the median.
            var warm = LoadTimes(data, 6).Skip(1).ToList();
            Console.WriteLine($"level.load_cold: {BenchChild.Median(cold):0.0} ms (median of 5 fresh processes: the first load a player waits for)");
            Console.WriteLine($"level.load_warm: {BenchChild.Median(warm):0.0} ms (median of 5 later loads in one process)");
            if (!DisplayCheck.HasDisplay(out var reason))
            {
                Console.Error.WriteLine($"level.frame_time: skipped, {reason}");
                return 0;
            }
            // Null unless --shots is present and another argument follows it, so a trailing
            // --shots writes nothing.
            var shots = Array.IndexOf(args, "--shots") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
            Window(data, shots, args.Contains("--profile"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The game set up on <paramref name="data"/> with no progress stored yet.</summary>
    private static HeadlessHost FreshGame(string data)
    {
        // Deleting a file that doesn't exist does nothing, so the first game needs no special
        // case.
        File.Delete(Path.Combine(data, GameSetUp.PreferencesFile));
        return GameSetUp.Headless(data, s_content, Seed);
    }

    /// <summary>A few moves to warm every path, then frames of play between moves: the board settled, the level, HUD and backdrop running.</summary>
    private static double PlayingAlloc(string scene, string data)
    {
        using var host = FreshGame(data);
        host.LoadScene(scene);
        var level = GameObject.FindFirstObjectByType<Level>()!;
        // Settling comes before each move so that the swap is chosen on a board that has stopped
        // filling.
        for (var move = 0; move < 3; move++)
        {
            Settle(host, level.gameGrid);
            Move(level.gameGrid);
        }
        Settle(host, level.gameGrid);
        // Two seconds of game time after the last settle, leaving the effects of the moves out of
        // the frames measured next.
        host.RunFrames(120, Frame);
        return RenderBench.AllocPerFrame(() => host.RunFrame(Frame), 600);
    }

    private static void Settle(HeadlessHost host, GameGrid grid)
    {
        host.RunUntil(() => !grid.IsFilling, 3000, Frame, "the fill to settle");
        // Half a second more of game time after filling ends, for whatever still runs on the
        // board.
        host.RunFrames(30, Frame);
    }

    /// <summary>A swap that matches when the board has one, otherwise two neighbours that glide back.</summary>
    private static void Move(GameGrid grid)
    {
        if (grid.FindMatchingSwap(out var a, out var b))
        {
            grid.SwapPieces(a, b);
            return;
        }
        // Without a matching swap, looks along the row yDim - 1 for the first two neighbours that
        // can both move. If there are none, no move is made. The bound x + 1 < xDim keeps the
        // right neighbour on the board.
        for (var x = 0; x + 1 < grid.xDim; x++)
        {
            a = grid.PieceAt(x, grid.yDim - 1);
            b = grid.PieceAt(x + 1, grid.yDim - 1);
            if (a.IsMovable() && b.IsMovable())
            {
                grid.SwapPieces(a, b);
                return;
            }
        }
    }

    /// <summary>Main with the stage screen open, level 1 pressed, frames as fast as they run until the overlay is open over Level1; <paramref name="runs"/> times in this process, in milliseconds.</summary>
    private static List<double> LoadTimes(string data, int runs)
    {
        var times = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            // A new host for each run, disposed at the end of the pass, so a later load gains only
            // from what the process keeps.
            using var host = FreshGame(data);
            host.LoadScene("Main");
            UIManager.Instance.Push(PanelKeys.StageSelect, null, true);
            host.RunUntilLoaded(() => UIManager.Instance.Top is SelectStagePanel, what: "the stage screen");
            // Lets the stage screen run for 30 frames before the clock starts, keeping its opening
            // out of the load time.
            host.RunFrames(30, Frame);
            var button = ((SelectStagePanel)UIManager.Instance.Top!).levelSelectPanel.allGrandchildren[0].GetComponent<Button>()!;
            var watch = Stopwatch.StartNew();
            button.onClick.Invoke();
            // Both conditions must hold: the overlay on top and Level1 as the active scene. The
            // time therefore covers the whole change, including the frames run meanwhile.
            host.RunUntil(() => UIManager.Instance.Top is BattlePanel && SceneManager.GetActiveScene().name == "Level1", 1_000_000, Frame, "the battle overlay over Level1");
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static void Window(string data, string? shots, bool profile)
    {
        var options = GameSetUp.Options(s_content, Seed);
        using var backend = new RaylibBackend(options, s_font, audio: false);
        File.Delete(Path.Combine(data, GameSetUp.PreferencesFile));
        using var host = GameSetUp.Prepare(new GameHost(backend, options), data);
        SceneManager.LoadScene("Level1");
        host.RunFrame(Frame);
        var level = GameObject.FindFirstObjectByType<LevelMoves>()!;
        // Four seconds of game time, so that the opening of the level is over before its drawing
        // is sampled.
        for (var i = 0; i < 240; i++)
        {
            host.RunFrame(Frame);
        }
        host.RunFrame(Frame);
        // Taken once from the last frame's draw list. The baseline repeats this one picture while
        // the game goes on running its level.
        var (quads, glyphs) = RenderBench.DrawnRects(host.DrawList);
        using var baseline = new RaylibBaseline(s_tile, s_font);
        double game = 0, bare = 0;
        // Game and baseline take turns in blocks of 300 frames, so a slow drift in machine speed
        // falls on both. Each total covers 6 × 300 = 1800 frames and is divided by that below.
        const int rounds = 6, frames = 300;
        for (var r = 0; r < rounds; r++)
        {
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame(Frame);
            }
            game += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                baseline.Frame(backend.Letterbox, quads, glyphs);
            }
            bare += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        game /= rounds * frames;
        bare /= rounds * frames;
        Console.WriteLine($"level.frame_time: {game:0.000} ms");
        Console.WriteLine($"level.baseline_frame_time: {bare:0.000} ms");
        // Above 1 the game's frame costs more than the bare drawing; 1.25 would mean a quarter
        // more.
        Console.WriteLine($"level.ratio: {game / bare:0.00}");
        Console.WriteLine($"level.drawn: {quads.Count} quads, {glyphs.Count} glyphs");
        if (profile)
        {
            RenderProfile.Print(host, backend);
            RenderProfile.PrintBaseline(baseline);
        }
        if (shots != null)
        {
            Shots(host, backend, level, shots);
        }
    }

    /// <summary>
    /// Drives the game through its screens in a fixed order, carrying on from the Level1 session
    /// just measured. It comes last because it uses up that level and loads other scenes.
    /// </summary>
    private static void Shots(GameHost host, RaylibBackend backend, LevelMoves level, string folder)
    {
        Directory.CreateDirectory(folder);
        void Shot(string name)
        {
            // The request goes in before the frame runs, so that this frame can serve it.
            backend.RequestScreenshot(Path.Combine(folder, name + ".png"));
            host.RunFrame(Frame);
        }
        void Run(float seconds)
        {
            // The cast drops the fraction, so the count can be one short of the exact quotient:
            // half a second is about 30 frames.
            for (var i = 0; i < (int)(seconds / Frame); i++)
            {
                host.RunFrame(Frame);
            }
        }
        Shot("hud");
        // Makes as many moves as the level allows, waiting for each fill to end and half a second
        // more before the next.
        for (var move = 0; move < level.numMoves; move++)
        {
            while (level.gameGrid.IsFilling)
            {
                host.RunFrame(Frame);
            }
            Run(0.5f);
            Move(level.gameGrid);
        }
        Run(3f);
        Shot("won");
        SceneManager.LoadScene("Level3");
        host.RunFrame(Frame);
        for (var i = 0; i < 300; i++)
        {
            // Long steps pass the timer level's time quickly: 300 frames of a third of a second
            // make 100 seconds of game time.
            host.RunFrame(1f / 3f);
        }
        Run(1f);
        Shot("lost");
        SceneManager.LoadScene("Main");
        host.RunFrame(Frame);
        UIManager.Instance.Push(PanelKeys.StageSelect, null, true);
        // Sleeps between frames to give loading real time, which quick frames alone wouldn't. It
        // stops after 200 tries, and the picture is taken whether or not the screen has opened.
        for (var i = 0; i < 200 && UIManager.Instance.Top is not SelectStagePanel; i++)
        {
            Thread.Sleep(2);
            host.RunFrame(Frame);
        }
        Run(0.5f);
        Shot("stage");
    }
}
