using Engine;
using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// Plays level scenes to their end with a bot, on a headless host of its own: the real scene, board
/// and level rules, with the pointer's press, enter and release called directly. Between moves of a
/// moves or obstacle level the fill's steps are taken at once (time plays no part there; only the
/// order of steps and of random draws does, and those are the fill's own); a timer level runs in
/// frames short enough to keep its clock, one move every <see cref="PaceSeconds"/> of simulated
/// time, or when the board has settled if that takes longer.
/// </summary>
public sealed class LevelPlayer : IDisposable
{
    /// <summary>Simulated seconds between two moves of a timer level: a player looking for the next swap.</summary>
    public const double PaceSeconds = 1.5;

    // One frame per fill step or more; the frame time is capped at 1/3 s anyway.
    private const float SettleFrame = 1f / 3f;

    // A hair over a fill step, so each frame of a timer level's fill takes one step and its clock
    // runs as in the game (a frame of exactly the wait may land a rounding short of it).
    private const float StepMargin = 0.001f;

    // A level that never ends by itself (a move limit of 0) must not hang a run.
    private const int MaxMoves = 1000;

    private readonly HeadlessHost _host = GameSetUp.Headless(null);

    /// <summary>The facts of the level last played, read as it started.</summary>
    public LevelFacts Facts { get; private set; }

    /// <summary>
    /// Plays <paramref name="scene"/> once: the game's generator is seeded with <paramref name="seed"/>,
    /// the bot's own with a seed made from it. With <paramref name="movesOverride"/> a moves or
    /// obstacle level allows that many moves instead of its own.
    /// </summary>
    public LevelRun Play(string scene, BotKind bot, ulong seed, int? movesOverride = null)
    {
        _host.MakeCurrent();
        GameRandom.SeedShared(seed);
        Prefs.Store = new PreferencesStore(null);
        _host.LoadScene(scene);
        var level = GameObject.FindFirstObjectByType<Level>() ?? throw new InvalidOperationException($"{scene} has no level");
        var grid = level.gameGrid;
        Facts = LevelFacts.Of(scene, level);
        if (movesOverride is { } moves)
        {
            switch (level)
            {
                case LevelMoves m:
                    m.numMoves = moves;
                    break;
                case LevelObstacles o:
                    o.numMoves = moves;
                    break;
            }
        }
        var timed = level is LevelTimer;
        var chooser = new MoveChooser(bot, (seed * 0x9E3779B97F4A7C15UL) ^ (ulong)bot);
        var seconds = (double)_host.FrameTime;
        var lastMove = 0.0;
        var made = 0;
        while (!grid.IsGameOver && made < MaxMoves)
        {
            if (!timed)
            {
                SettleNow(grid);
            }
            while (grid.IsFilling || (timed && seconds < lastMove + PaceSeconds))
            {
                var frame = !timed ? SettleFrame
                    : grid.IsFilling ? grid.fillTime + StepMargin
                    : (float)Math.Clamp(lastMove + PaceSeconds - seconds, StepMargin, SettleFrame);
                _host.RunFrame(frame);
                seconds += frame;
                if (grid.IsGameOver)
                {
                    break;
                }
            }
            if (grid.IsGameOver)
            {
                break;
            }
            GamePiece piece1, piece2;
            if (chooser.Choose(grid, out var swap))
            {
                (piece1, piece2) = (swap.piece1, swap.piece2);
            }
            else if (!chooser.ChooseAny(grid, out piece1, out piece2))
            {
                break;
            }
            grid.PressPiece(piece1);
            grid.EnterPiece(piece2);
            grid.ReleasePiece();
            made++;
            lastMove = seconds;
        }
        // The result routine reads the score a frame after the end.
        _host.RunFrame(SettleFrame);
        var won = Prefs.GetInt(Level.UnlockLevelIndexKey, 0) > 0;
        var score = level.CurrentScore;
        return new LevelRun(won, score, Stars(level, score), made, timed ? (level as LevelTimer)!.timeInSeconds : seconds);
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
