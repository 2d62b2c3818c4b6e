using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// Level1 in the window while a scripted player makes seeded matching swaps, beside a bare raylib
/// program (its own window, no engine, raylib's own pacing) that makes each of those frames' raylib
/// calls again, with the same textures (<see cref="BusyLoad"/>). Game and bare run in fresh processes, alternated round by round, so the game's
/// first swap in each round is a player's first swap. Each side also stands idle on the settled board
/// (process and main-thread CPU) and runs paced at 90 and 120 frames a second.
/// </summary>
internal static class BusyFrames
{
    public const string GameMode = "busy-game";
    public const string BareMode = "busy-bare";

    private const int Rate = 60;
    private const int Swaps = 12;
    private const int Rounds = 5;
    private const int IdleFrames = 300;
    // Frames for code first run on the settled board to reach its final tier before the swaps.
    private const int WarmFrames = 120;
    private const ulong Seed = 42;
    private static readonly int[] PacedRates = [60, 90, 120];

    public static void Print(string content, bool audio)
    {
        var game = new Side();
        var bare = new Side();
        var load = Path.Combine(Path.GetTempPath(), $"fm-busy-{Environment.ProcessId}.bin");
        try
        {
            for (var r = 0; r < Rounds; r++)
            {
                game.Add(BenchChild.Run(audio ? ["render", GameMode, load, "--audio"] : ["render", GameMode, load]));
                bare.Add(BenchChild.Run("render", BareMode, load));
            }
        }
        finally
        {
            BusyLoad.Delete(load);
        }
        if (game.Work.Count == 0 || bare.Work.Count == 0)
        {
            Console.WriteLine("render.busy: n/a (a child failed)");
            return;
        }
        var (g50, g99, gMax) = Stats(game.Work);
        var (b50, b99, bMax) = Stats(bare.Work);
        Console.WriteLine($"render.busy_frame_time: {F(g50)} ms median, {F(g99)} ms p99, {F(gMax)} ms max ({game.Work.Count} frames, {Rounds} rounds of {Swaps} swaps, Level1)");
        Console.WriteLine($"render.baseline_busy_frame_time: {F(b50)} ms median, {F(b99)} ms p99, {F(bMax)} ms max ({bare.Work.Count} frames)");
        Console.WriteLine($"render.ratio: {R(g50 / b50)} (busy frames' median work over the bare program's)");
        Console.WriteLine($"render.busy_p99: {F(g99)} ms");
        Console.WriteLine($"render.baseline_busy_p99: {F(b99)} ms");
        // Each game round beside the bare round run right after it: a burst of the machine's other work
        // falls on one side of a pair, and the median over pairs leaves it out where pooling all frames would not.
        var pairs = Math.Min(game.Rounds.Count, bare.Rounds.Count);
        var p99Ratios = new List<double>();
        var maxRatios = new List<double>();
        for (var r = 0; r < pairs; r++)
        {
            var (_, gr99, grMax) = Stats(game.Rounds[r]);
            var (_, br99, brMax) = Stats(bare.Rounds[r]);
            p99Ratios.Add(gr99 / br99);
            maxRatios.Add(grMax / brMax);
        }
        Console.WriteLine($"render.busy_p99_ratio: {R(BenchChild.Median(p99Ratios))} (median over {pairs} alternated pairs of rounds of the game's p99 over the bare's; all frames pooled: {R(g99 / b99)})");
        Console.WriteLine($"render.busy_max_ratio: {R(BenchChild.Median(maxRatios))} (the same for each round's worst frame; pooled: {R(gMax / bMax)})");
        Console.WriteLine($"render.first_swap_ms: {F(BenchChild.Median(game.FirstSwap))} (median over rounds of the worst frame of each process's first swap; bare p99 {F(b99)} ms)");
        // The bare program replays each round's frames in order, so the first swap's are its first ones.
        var bareFirstSwap = new List<double>();
        for (var r = 0; r < Math.Min(pairs, game.FirstSwapFrames.Count); r++)
        {
            bareFirstSwap.Add(bare.Rounds[r].Take((int)game.FirstSwapFrames[r]).Max());
        }
        Console.WriteLine($"render.baseline_first_swap_ms: {F(BenchChild.Median(bareFirstSwap))} (the same for the bare program drawing those frames)");
        Console.WriteLine($"render.process_cpu: {Pct(BenchChild.Median(game.ProcessCpu))} % (idle Level1 at {Rate} fps)");
        Console.WriteLine($"render.baseline_process_cpu: {Pct(BenchChild.Median(bare.ProcessCpu))} %");
        Console.WriteLine($"render.main_thread_cpu: {Pct(BenchChild.Median(game.MainCpu))} %");
        Console.WriteLine($"render.baseline_main_thread_cpu: {Pct(BenchChild.Median(bare.MainCpu))} %");
        foreach (var rate in PacedRates)
        {
            Console.WriteLine($"render.paced_{rate}: {BenchChild.Median(game.Paced[rate]):0.0} fps");
            Console.WriteLine($"render.baseline_paced_{rate}: {BenchChild.Median(bare.Paced[rate]):0.0} fps");
        }
    }

    /// <summary>One game round with its frames' parts timed (<see cref="BusyProfile"/>).</summary>
    public static void PrintProfile(bool audio)
    {
        var load = Path.Combine(Path.GetTempPath(), $"fm-busy-{Environment.ProcessId}.bin");
        try
        {
            Console.Write(BenchChild.Run(audio ? ["render", GameMode, load, "--profile", "--audio"] : ["render", GameMode, load, "--profile"]));
        }
        finally
        {
            BusyLoad.Delete(load);
        }
    }

    /// <summary>One side's figures gathered over the rounds.</summary>
    private sealed class Side
    {
        public readonly List<double> Work = [];
        public readonly List<List<double>> Rounds = [];
        public readonly List<double> FirstSwap = [];
        public readonly List<double> FirstSwapFrames = [];
        public readonly List<double> ProcessCpu = [];
        public readonly List<double> MainCpu = [];
        public readonly Dictionary<int, List<double>> Paced = PacedRates.ToDictionary(r => r, _ => new List<double>());

        public void Add(string output)
        {
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = line.Split(' ');
                var values = parts.Skip(1).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToList();
                switch (parts[0])
                {
                    case "work":
                        Work.AddRange(values);
                        Rounds.Add(values);
                        break;
                    case "first_swap":
                        FirstSwap.AddRange(values);
                        break;
                    case "first_swap_frames":
                        FirstSwapFrames.AddRange(values);
                        break;
                    case "process_cpu":
                        ProcessCpu.AddRange(values);
                        break;
                    case "main_cpu":
                        MainCpu.AddRange(values);
                        break;
                    case var name when name.StartsWith("paced_", StringComparison.Ordinal):
                        Paced[int.Parse(name["paced_".Length..], CultureInfo.InvariantCulture)].AddRange(values);
                        break;
                }
            }
        }
    }

    /// <summary>The game's side: Level1 as a player gets it, swaps, idle, paced; records each busy frame's raylib calls in <paramref name="loadFile"/>.</summary>
    public static int RunGame(string content, string loadFile, bool audio, bool profile = false)
    {
        var options = GameSetUp.Options(content, Seed);
        var backend = new RaylibBackend(options, GameSetUp.FontPath(options), audio);
        var timed = profile ? new BusyProfile(backend) : null;
        using var host = GameSetUp.Prepare(new GameHost(timed ?? (IPlatformBackend)backend, options), null);
        SceneManager.LoadScene("Level1");
        var loop = new Loop(host, backend) { Profile = timed };
        loop.Run(2);
        var level = GameObject.FindFirstObjectByType<LevelMoves>() ?? throw new InvalidOperationException("Level1 has no moves level");
        var grid = level.gameGrid;
        loop.RunWhile(() => grid.IsFilling, 2000);
        // The scripted player stands in the input stages while the board settles, so its own first
        // run (JIT of this program's code, which is not precompiled) falls outside the first swap's frame.
        var player = new ScriptedSwap(grid);
        host.InputStages.Add(player);
        loop.Run(30);
        WarmRecording(loop, loadFile, timed);
        var work = new List<double>(2000);
        var file = new BusyLoad.Writer(loadFile);
        // The recording opens on a frame of the settled board, untimed: the bare program warms on it,
        // as the game's own frames so far were of that board, and meets the swap's first frame cold, as the game does.
        loop.Recording(null, file, () => loop.Run(1));
        var firstSwap = 0.0;
        var firstSwapFrames = 0;
        for (var s = 0; s < Swaps; s++)
        {
            player.pending = true;
            var start = work.Count;
            loop.Recording(work, file, () =>
            {
                loop.Run(1);
                loop.RunWhile(() => grid.IsFilling, 2000);
                // The last glides and clear animations end before the next swap.
                loop.Run(20);
            });
            if (s == 0)
            {
                firstSwap = work.Skip(start).Max();
                firstSwapFrames = work.Count - start;
            }
        }
        host.InputStages.Remove(player);
        if (timed != null)
        {
            timed.Print();
            return 0;
        }
        file.Dispose();
        Line("work", work);
        Line("first_swap", [firstSwap]);
        Line("first_swap_frames", [firstSwapFrames]);

        var (processCpu, mainCpu) = Idle(() => loop.Run(1));
        Line("process_cpu", [processCpu]);
        Line("main_cpu", [mainCpu]);
        foreach (var rate in PacedRates)
        {
            loop.Rate = rate;
            loop.Run(rate / 2);
            var t = Stopwatch.GetTimestamp();
            loop.Run(rate * 2);
            Line($"paced_{rate}", [rate * 2 / Stopwatch.GetElapsedTime(t).TotalSeconds]);
        }
        return 0;
    }

    // The bench's own per-frame code (timing, recording, profiling) is first run here, on the settled
    // board, for long enough that it is compiled at its final tier: left to the first swap, its
    // compiles would share the frames and the cores the swap is timed on, and a player's game has none of them.
    private static void WarmRecording(Loop loop, string loadFile, BusyProfile? timed)
    {
        var scratch = loadFile + ".warm";
        try
        {
            using (var file = new BusyLoad.Writer(scratch))
            {
                loop.Recording(new List<double>(WarmFrames), file, () => loop.Run(WarmFrames));
            }
            timed?.Clear();
        }
        finally
        {
            BusyLoad.Delete(scratch);
        }
    }

    /// <summary>The bare side: a raylib window of the game's size, making each recorded frame's raylib calls again (<see cref="BusyLoad"/>), paced by raylib.</summary>
    public static int RunBare(string loadFile)
    {
        var options = GameIdentity.HostOptions;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "bare");
        try
        {
            using var load = new BusyLoad.Replay(loadFile);
            var settledBoard = load.Frames[0];
            var frames = load.Frames.GetRange(1, load.Frames.Count - 1);
            Raylib.SetTargetFPS(Rate);
            // Warmed as the game warms before its swaps: the settled board, as long as the game's side runs it.
            for (var i = 0; i < 30 + WarmFrames; i++)
            {
                load.Draw(settledBoard);
            }
            // Timed without raylib's wait inside EndDrawing; the bench waits out the rest of each frame.
            Raylib.SetTargetFPS(0);
            var work = new List<double>(frames.Count);
            var next = Stopwatch.GetTimestamp();
            var period = Stopwatch.Frequency / Rate;
            foreach (var frame in frames)
            {
                var t = Stopwatch.GetTimestamp();
                load.Draw(frame);
                work.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                next += period;
                while (Stopwatch.GetTimestamp() < next)
                {
                    Thread.Sleep(1);
                }
            }
            Line("work", work);
            var settled = frames[^1];
            Raylib.SetTargetFPS(Rate);
            var (processCpu, mainCpu) = Idle(() => load.Draw(settled));
            Line("process_cpu", [processCpu]);
            Line("main_cpu", [mainCpu]);
            foreach (var rate in PacedRates)
            {
                Raylib.SetTargetFPS(rate);
                for (var i = 0; i < rate / 2; i++)
                {
                    load.Draw(settled);
                }
                var t = Stopwatch.GetTimestamp();
                for (var i = 0; i < rate * 2; i++)
                {
                    load.Draw(settled);
                }
                Line($"paced_{rate}", [rate * 2 / Stopwatch.GetElapsedTime(t).TotalSeconds]);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    // Process CPU (every thread, the GL driver's rasteriser included) and main-thread CPU over wall time, in per cent of one core.
    private static (double process, double main) Idle(Action frame)
    {
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        var thread = ThreadCpuClock.Seconds();
        var wall = Stopwatch.GetTimestamp();
        for (var i = 0; i < IdleFrames; i++)
        {
            frame();
        }
        var seconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        self.Refresh();
        return ((self.TotalProcessorTime - cpu).TotalSeconds / seconds * 100, (ThreadCpuClock.Seconds() - thread) / seconds * 100);
    }

    /// <summary>Frames as the game's own loop runs them: real frame time, then the pacing wait.</summary>
    private sealed class Loop(GameHost host, RaylibBackend backend)
    {
        private double _last = double.NaN;

        public int Rate { get; set; } = BusyFrames.Rate;

        /// <summary>When set, each frame's work (without the wait) is added here, in milliseconds.</summary>
        public List<double>? Work { get; private set; }

        /// <summary>When set, each frame's raylib calls are written here, after its work is timed.</summary>
        public BusyLoad.Writer? Record { get; private set; }

        /// <summary>When set, each frame's parts are timed (<c>--profile</c>).</summary>
        public BusyProfile? Profile { get; set; }

        /// <summary>
        /// Runs <paramref name="frames"/> with each frame's work added to <paramref name="work"/> (none
        /// when null) and its calls written to <paramref name="file"/>; with a profile, the profile
        /// records the timed frames instead of the file.
        /// </summary>
        public void Recording(List<double>? work, BusyLoad.Writer file, Action frames)
        {
            Work = work;
            Record = Profile == null ? file : null;
            Profile?.Recording = work != null;
            frames();
            Work = null;
            Record = null;
            Profile?.Recording = false;
        }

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
            var cpu = ThreadCpuClock.Seconds();
            var t = Stopwatch.GetTimestamp();
            host.RunFrame((float)dt);
            var wall = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            Work?.Add(wall);
            Profile?.EndFrame(wall, (ThreadCpuClock.Seconds() - cpu) * 1000);
            Record?.Frame(backend, host.DrawList);
            backend.PaceFrame(Rate);
        }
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
        }
    }

    private static (double p50, double p99, double max) Stats(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (At(sorted, 0.5), At(sorted, 0.99), sorted[^1]);
    }

    private static double At(double[] sorted, double p) => sorted[Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static void Line(string name, IEnumerable<double> values) =>
        Console.WriteLine(name + " " + string.Join(' ', values.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture))));

    private static string F(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);

    private static string R(double ratio) => ratio.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Pct(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
