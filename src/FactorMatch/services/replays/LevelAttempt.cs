using Engine;

namespace Match3;

/// <summary>
/// One attempt at a level, from the moment its board wakes: the state of the random stream then
/// (the attempt's seed: with the input it replays the attempt, whatever ran before it), and every
/// move the board counts, told with the board's hash to whoever records or replays it.
/// </summary>
public sealed class LevelAttempt : IBoardObserver
{
    private readonly Action<LevelAttempt, ReplayMove>? _moved;

    private LevelAttempt(GameGrid grid, UInt128 random, UInt128 effects, UInt128 sound, Action<LevelAttempt, ReplayMove>? moved)
    {
        Grid = grid;
        Random = random;
        Effects = effects;
        Sound = sound;
        _moved = moved;
    }

    public GameGrid Grid { get; }

    /// <summary>The random stream's state as the attempt began: with the input, all that replays it.</summary>
    public UInt128 Random { get; }

    /// <summary>The effects and the sound streams' states as the attempt began: nothing on the board depends on them, but a replay then looks and sounds as the attempt did.</summary>
    public UInt128 Effects { get; }

    public UInt128 Sound { get; }

    /// <summary>The scene the board belongs to.</summary>
    public string Scene => Grid.gameObject.scene?.name ?? "";

    /// <summary>Moves the board counted in this attempt.</summary>
    public int Moves { get; private set; }

    /// <summary>The last move, or a move 0 with the score 0 and the board as it is before the first.</summary>
    public ReplayMove LastMove { get; private set; }

    /// <summary>Where the attempt stands now: the level's score, the moves and the stars the score earns.</summary>
    public ReplayOutcome Outcome
    {
        get
        {
            var level = Grid.level;
            return new ReplayOutcome(level.CurrentScore, Moves, level.hud == null ? 0 : level.hud.StarIndex);
        }
    }

    /// <summary>
    /// Called by a board as it wakes, before it draws a number: under a replay the random stream goes
    /// back to where the recorded attempt found it; otherwise where it stands now is the attempt's
    /// seed. Then the attempt goes to the replay or the recorder of the host.
    /// </summary>
    internal static void Begin(GameGrid grid)
    {
        var playback = ReplayPlayback.Active;
        if (playback != null && playback.Attempt == null)
        {
            GameRandom.Restore(RandomPurpose.Play, playback.Header.Random);
            // A file from before the streams were split carries the play stream alone: the others go on from where they are.
            if (playback.Header.Effects is { } effects)
            {
                GameRandom.Restore(RandomPurpose.Effects, effects);
            }
            if (playback.Header.Sound is { } sound)
            {
                GameRandom.Restore(RandomPurpose.Sound, sound);
            }
        }
        var recorder = playback == null ? ReplayRecorder.Active : null;
        Action<LevelAttempt, ReplayMove>? moved = playback != null ? playback.OnMove : recorder != null ? recorder.OnMove : null;
        var attempt = new LevelAttempt(grid, GameRandom.StateOf(RandomPurpose.Play), GameRandom.StateOf(RandomPurpose.Effects), GameRandom.StateOf(RandomPurpose.Sound), moved);
        grid.AddObserver(attempt);
        playback?.Attach(attempt);
        recorder?.Begin(attempt);
    }

    public void OnMoveCounted()
    {
        Moves++;
        LastMove = new ReplayMove(Moves, Grid.level.CurrentScore, BoardHash.Of(Grid));
        _moved?.Invoke(this, LastMove);
    }

    public void OnPiecePressed(GamePiece piece)
    {
    }

    public void OnPieceEntered(GamePiece piece)
    {
    }

    public void OnPieceReleased()
    {
    }

    public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match)
    {
    }

    public void OnSwapRefused(GamePiece piece1, GamePiece piece2)
    {
    }

    public void OnPieceCleared(GamePiece piece)
    {
    }
}
