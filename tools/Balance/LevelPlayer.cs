using Engine;
using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// Plays level scenes to their end with a bot, on a headless host of its own: the real scene, board
/// and level rules, with the pointer's press, enter and release called directly. Between moves of a
/// moves or obstacle level the fill's steps are taken at once (time plays no part there; only the
/// order of steps and of random draws does, and those are the fill's own). A timer level runs in
/// frames short enough to keep its clock as in play: a move starts only once the board has settled
/// (the fill done, a refused swap's glide home over), and the bot's think time counts from then.
/// </summary>
public sealed class LevelPlayer : IDisposable
{
    // One frame per fill step or more; the frame time is capped at 1/3 s anyway.
    private const float SettleFrame = 1f / 3f;

    // A hair over a fill step, so each frame of a timer level's fill takes one step and its clock
    // runs as in the game (a frame of exactly the wait may land a rounding short of it).
    private const float StepMargin = 0.001f;

    // A level that never ends by itself (a move limit of 0) must not hang a run.
    private const int MaxMoves = 1000;

    private readonly HeadlessHost _host = GameSetUp.Headless(null);
    private readonly List<MoveTrace> _trace = new(64);

    // Nobody looks at these frames.
    public LevelPlayer() => _host.Host.Draws = false;

    /// <summary>The facts of the level last played, read as it started.</summary>
    public LevelFacts Facts { get; private set; }

    /// <summary>
    /// Plays <paramref name="scene"/> once: the game's generator is seeded with <paramref name="seed"/>,
    /// the bot's own with a seed made from it. With <paramref name="limitOverride"/> a moves or obstacle
    /// level allows that many moves instead of its own, a timer level that many seconds.
    /// </summary>
    public LevelRun Play(string scene, BotKind bot, ulong seed, int? limitOverride = null)
    {
        _host.MakeCurrent();
        GameRandom.SeedShared(seed);
        Prefs.Store = new PreferencesStore(null);
        _host.LoadScene(scene);
        var level = GameObject.FindFirstObjectByType<Level>() ?? throw new InvalidOperationException($"{scene} has no level");
        var grid = level.gameGrid;
        Facts = LevelFacts.Of(scene, level);
        if (limitOverride is { } limit)
        {
            switch (level)
            {
                case LevelMoves m:
                    m.numMoves = limit;
                    break;
                case LevelObstacles o:
                    o.numMoves = limit;
                    break;
                case LevelTimer t:
                    t.timeInSeconds = limit;
                    break;
            }
        }
        var timed = level is LevelTimer;
        var obstacles = level as LevelObstacles;
        var chooser = new MoveChooser(bot, (seed * 0x9E3779B97F4A7C15UL) ^ (ulong)bot);
        var seconds = (double)_host.FrameTime;
        var glideEnd = 0.0;
        var made = 0;
        var refused = 0;
        var swapPoints = 0;
        _trace.Clear();
        while (!grid.IsGameOver && made < MaxMoves)
        {
            if (!timed)
            {
                SettleNow(grid);
            }
            while (grid.IsFilling || (timed && seconds < glideEnd))
            {
                var frame = !timed ? SettleFrame
                    : grid.IsFilling ? grid.fillTime + StepMargin
                    : (float)Math.Clamp(glideEnd - seconds, StepMargin, SettleFrame);
                Frame(frame, ref seconds);
                if (grid.IsGameOver)
                {
                    break;
                }
            }
            if (grid.IsGameOver || !chooser.Choose(grid, out var piece1, out var piece2, out var think))
            {
                break;
            }
            if (timed)
            {
                var at = seconds + think;
                while (seconds < at && !grid.IsGameOver)
                {
                    Frame((float)Math.Clamp(at - seconds, StepMargin, SettleFrame), ref seconds);
                }
                if (grid.IsGameOver)
                {
                    break;
                }
            }
            var before = level.CurrentScore;
            grid.PressPiece(piece1);
            grid.EnterPiece(piece2);
            grid.ReleasePiece();
            made++;
            // A standing swap starts a fill; a refused one glides out and back.
            if (!grid.IsFilling)
            {
                refused++;
                glideEnd = seconds + (2 * grid.fillTime);
            }
            else if (!grid.IsGameOver || obstacles == null)
            {
                // A win on an obstacle level adds its bonus for moves left, which no swap cleared.
                swapPoints += level.CurrentScore - before;
            }
            _trace.Add(new MoveTrace(seconds, level.CurrentScore, obstacles == null ? 0 : ObstaclesLeft(grid, obstacles)));
        }
        // A timer level ends when its time is up, moves or not; the result routine reads the score a frame after the end.
        while (timed && !grid.IsGameOver)
        {
            Frame(SettleFrame, ref seconds);
        }
        Frame(SettleFrame, ref seconds);
        var won = Prefs.GetInt(Level.UnlockLevelIndexKey, 0) > 0;
        var score = level.CurrentScore;
        return new LevelRun(won, score, Stars(level, score), made, refused, swapPoints,
            timed ? (level as LevelTimer)!.timeInSeconds : seconds, [.. _trace]);
    }

    private void Frame(float frame, ref double seconds)
    {
        _host.RunFrame(frame);
        seconds += frame;
    }

    private static int ObstaclesLeft(GameGrid grid, LevelObstacles level)
    {
        var left = 0;
        foreach (var type in level.obstacleTypes)
        {
            left += grid.GetPiecesOfType(type).Count;
        }
        return left;
    }

    // The fill routine's own steps, taken at once: each step that changes something flips the scan
    // direction, and the fill ends at the first step that changes nothing. The routine still waiting
    // then finds nothing to do in the next frame, so the board ends as the game would leave it.
    private static void SettleNow(GameGrid grid)
    {
        while (grid.FillStep())
        {
            grid.Inverse = !grid.Inverse;
        }
    }

    private static int Stars(Level level, int score)
        => score >= level.score3Star ? 3 : score >= level.score2Star ? 2 : score >= level.score1Star ? 1 : 0;

    public void Dispose() => _host.Dispose();
}
