using System.Diagnostics;
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Bench;

/// <summary>The board's figures: matching, a whole fill, a settled frame and scripted swaps, all headless.</summary>
internal static class BoardBench
{
    private const float Frame = 1f / 60f;

    // Every host starts from this seed, so each figure comes from the same boards every run.
    private const ulong Seed = 42;

    public static int Run()
    {
        GetMatch();
        FillEmpty();
        FrameAlloc();
        SwapsPerSecond();
        SwapAlloc();
        return 0;
    }

    private static void GetMatch()
    {
        using var host = GameSetUp.Headless(null, seed: Seed);
        var grid = SettledBoard(host, 0.15f);
        var rng = new GameRandom(7);
        var cells = new (GamePiece piece, int x, int y)[1024];
        for (var i = 0; i < cells.Length; i++)
        {
            var (x, y) = (rng.Range(0, 8), rng.Range(0, 8));
            cells[i] = (grid.PieceAt(x, y), x, y);
        }
        const int rounds = 2_000_000;
        var matches = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var c = cells[i & 1023];
            matches += grid.GetMatch(c.piece, c.x, c.y) == null ? 0 : 1;
        }
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++)
        {
            var c = cells[i & 1023];
            matches += grid.GetMatch(c.piece, c.x, c.y) == null ? 0 : 1;
        }
        watch.Stop();
        Console.WriteLine($"board.getmatch: {watch.Elapsed.TotalNanoseconds / rounds:F0} ns");

        // One call that finds no line and one that finds one: only the result list may allocate.
        long worst = 0;
        foreach (var c in cells)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var match = grid.GetMatch(c.piece, c.x, c.y);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var listBytes = match == null ? 0 : ListBytes(match.Count);
            worst = Math.Max(worst, bytes - listBytes);
        }
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var one = grid.GetMatch(cells[0].piece, cells[0].x, cells[0].y);
        var single = GC.GetAllocatedBytesForCurrentThread() - b0;
        Console.WriteLine($"board.getmatch_alloc: {single} B");
        Console.Error.WriteLine($"  (first cell {(one == null ? "no match" : $"{one.Count} matched")}; largest allocation beyond the result list over {cells.Length} calls: {worst} B; {matches} matches)");
    }

    // A list of n references: the list object plus its array.
    private static long ListBytes(int n) => 32 + 16 + (8L * n) + 8;

    private static void FillEmpty()
    {
        const int runs = 50;
        var total = TimeSpan.Zero;
        var frames = 0;
        for (var r = 0; r < runs; r++)
        {
            using var host = GameSetUp.Headless(null, seed: Seed);
            var grid = Board(host, 0.15f);
            var watch = Stopwatch.StartNew();
            frames = host.RunUntil(() => !grid.IsFilling, 2000, Frame);
            watch.Stop();
            total += watch.Elapsed;
        }
        Console.WriteLine($"board.fill_empty_8x8: {total.TotalMicroseconds / runs:F0} us");
        Console.Error.WriteLine($"  ({frames} frames of 1/60 s per fill)");
    }

    private static void FrameAlloc()
    {
        using var host = GameSetUp.Headless(null, seed: Seed);
        var grid = SettledBoard(host, 0.15f, withFeedback: true);
        var feedback = GameObject.FindFirstObjectByType<BoardFeedback>()
            ?? throw new InvalidOperationException("the bench board has no feedback");
        // Warm-up: every effect once (labels are made, the knock is loaded) and an idle spell that shows the hint.
        StartEffects(grid, feedback);
        host.RunFrames(60 * 6, Frame);
        StartEffects(grid, feedback);
        host.RunFrames(120, Frame);
        // The keyboard's cursor shows and lifts a tile, so both rings draw in every measured frame.
        host.TapKey("Keyboard", "space");
        host.TapKey("Keyboard", "space");
        var selection = GameObject.FindFirstObjectByType<BoardSelection>()!;
        if (!selection.CursorShown || selection.Lifted == null)
        {
            throw new InvalidOperationException("the bench board's cursor and lifted tile do not show");
        }
        const int frames = 1000;
        var hinted = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        StartEffects(grid, feedback);
        for (var f = 0; f < frames; f++)
        {
            // Sparks and pop-ups all the while; the lens and the shake at the start; the hint from 5 s idle on.
            if (f % 50 == 0)
            {
                Burst(grid, feedback);
            }
            host.RunFrame(Frame);
            hinted += feedback.HintedSwap != null ? 1 : 0;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"board.frame_alloc: {bytes / frames} B/frame");
        Console.Error.WriteLine($"  ({bytes} B in all; settled board with its feedback, the cursor and a lifted tile: sparks and pop-ups every 50 frames, a lens and a refused-swap shake at the start, the hint shown in {hinted} of {frames} frames)");
        // The same loop over a world holding one bare object: what the engine itself allocates.
        using var bare = GameSetUp.Headless(null, seed: Seed);
        _ = new GameObject("Bare");
        bare.RunFrames(120, Frame);
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        bare.RunFrames(frames, Frame);
        Console.Error.WriteLine($"  (a world of one bare object: {(GC.GetAllocatedBytesForCurrentThread() - b0) / frames} B/frame)");
    }

    private static void SwapsPerSecond()
    {
        using var host = GameSetUp.Headless(null, seed: Seed);
        var grid = SettledBoard(host, 0f);
        var swaps = 0;
        var frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 2000)
        {
            if (!grid.FindMatchingSwap(out var a, out var b))
            {
                grid.SwapPieces(grid.PieceAt(0, 0), grid.PieceAt(1, 0));
            }
            else
            {
                grid.SwapPieces(a, b);
                swaps++;
            }
            frames += host.RunUntil(() => !grid.IsFilling, 2000, Frame);
            host.RunFrame(Frame);
            frames++;
        }
        watch.Stop();
        Console.WriteLine($"board.swaps_per_s: {swaps / watch.Elapsed.TotalSeconds:F0}");
        Console.Error.WriteLine($"  ({swaps} matching swaps in {frames} frames)");
    }

    /// <summary>
    /// Bytes allocated per matching swap in Level1 (its board, feedback, HUD and sounds), from the
    /// swap until the board has settled again, once every kind of swap has been made a few times.
    /// </summary>
    private static void SwapAlloc()
    {
        using var host = new HeadlessHost(seed: Seed);
        host.LoadScene("Level1");
        var level = GameObject.FindFirstObjectByType<LevelMoves>()
            ?? throw new InvalidOperationException("Level1 has no moves level");
        var grid = level.gameGrid;
        // More moves than the level gives, so the game does not end; still a count the HUD shows from its kept texts.
        level.numMoves = 99;
        host.RunUntil(() => !grid.IsFilling, 3000, Frame);
        long first = 0, worst = 0, total = 0;
        const int warm = 8, swaps = 40;
        var measured = 0;
        for (var s = 0; s < warm + swaps; s++)
        {
            if (!grid.FindMatchingSwap(out var a, out var b))
            {
                break;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            grid.SwapPieces(a, b);
            host.RunUntil(() => !grid.IsFilling, 3000, Frame);
            // The last glides and clear animations end.
            host.RunFrames(20, Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (s == 0)
            {
                first = bytes;
            }
            if (s >= warm)
            {
                total += bytes;
                worst = Math.Max(worst, bytes);
                measured++;
            }
        }
        Console.WriteLine($"board.swap_alloc: {(measured == 0 ? 0 : total / measured)} B");
        Console.Error.WriteLine($"  (Level1, {measured} matching swaps after {warm}; the worst {worst} B; the first swap {first} B)");
    }

    // What a matched line, a refused swap and eight clears show, told to the feedback without changing the board.
    private static void StartEffects(GameGrid grid, BoardFeedback feedback)
    {
        Line.Clear();
        for (var x = 0; x < 3; x++)
        {
            Line.Add(grid.PieceAt(x, 0));
        }
        feedback.OnLineMatched(Line[0], 0, 0, Line);
        feedback.OnSwapRefused(grid.PieceAt(0, 2), grid.PieceAt(1, 2));
        Burst(grid, feedback);
    }

    private static void Burst(GameGrid grid, BoardFeedback feedback)
    {
        for (var x = 0; x < 8; x++)
        {
            feedback.OnPieceCleared(grid.PieceAt(x, 4));
        }
    }

    private static readonly List<GamePiece> Line = new(8);

    private static GameGrid SettledBoard(HeadlessHost host, float fillTime, bool withFeedback = false)
    {
        var grid = Board(host, fillTime, withFeedback);
        host.RunUntil(() => !grid.IsFilling, 2000, Frame);
        host.RunFrames(30, Frame);
        return grid;
    }

    private static GameGrid Board(HeadlessHost host, float fillTime, bool withFeedback = false)
    {
        _ = host;
        var obj = new GameObject("Board");
        obj.SetActive(false);
        var grid = obj.AddComponent<GameGrid>();
        grid.xDim = 8;
        grid.yDim = 8;
        grid.fillTime = fillTime;
        grid.level = new GameObject("Level").AddComponent<BenchLevel>();
        grid.backgroundPrefab = new Template("Cell", _ =>
        {
            var cell = new GameObject("Cell");
            cell.AddComponent<SpriteRenderer>();
            return cell;
        });
        grid.piecePrefabs =
        [
            new PiecePrefab { type = PieceType.Empty, prefab = new Template("Empty", _ => Piece("Empty", tile: false)) },
            new PiecePrefab { type = PieceType.Normal, prefab = new Template("Normal", _ => Piece("Normal", tile: true)) },
        ];
        if (withFeedback)
        {
            new GameObject("Camera").AddComponent<Camera>().orthographicSize = 6f;
            HeadlessHost.Instantiate("Assets/04.Prefabs/Effects/BoardFeedback.prefab", obj.transform);
            var selection = new GameObject("Selection");
            selection.transform.SetParent(obj.transform, false);
            selection.AddComponent<BoardSelection>().ringSprite = Assets.Load<Sprite>("Assets/01.Sprites/Effects/Ring.png");
        }
        obj.SetActive(true);
        return grid;
    }

    private static GameObject Piece(string name, bool tile)
    {
        var obj = new GameObject(name);
        obj.AddComponent<GamePiece>();
        if (!tile)
        {
            return obj;
        }
        obj.AddComponent<MovablePiece>();
        var sprite = new GameObject("piece");
        sprite.transform.SetParent(obj.transform, false);
        sprite.AddComponent<SpriteRenderer>().sortingOrder = 1;
        var text = new GameObject("text");
        text.transform.SetParent(obj.transform, false);
        text.AddComponent<TextMesh>();
        obj.AddComponent<ColorPiece>();
        var clip = new AnimationClip { name = "PieceClear", length = 0.25f };
        obj.AddComponent<ClearablePiece>().clearAnimation = clip;
        obj.AddComponent<Animator>().clips = [clip];
        obj.AddComponent<BoxCollider2D>().size = new Vector2(0.72f, 0.72f);
        return obj;
    }

    /// <summary>Level rules with no HUD to show a score on: the board's figures leave the level out.</summary>
    private sealed class BenchLevel : Level
    {
        protected override void Start() { }

        public override void OnPieceCleared(GamePiece piece) { }
    }
}
