using System.Collections;
using Engine;

namespace Match3;

/// <summary>
/// The level rules of a scene: the running score, the star thresholds, the end of the game as won
/// or lost and the unlock progress. The board reports every swap attempt (<see cref="OnMove"/>) and
/// every cleared piece (<see cref="OnPieceCleared"/>); a goal variant decides when the game ends.
/// One frame after the end the HUD and the result screen get the outcome.
/// </summary>
public class Level : Component
{
    /// <summary>Preferences key of the unlock progress: levels 1 to value + 1 are open.</summary>
    public const string UnlockLevelIndexKey = "UnlockLevelIndex";

    // The last level's index in each host's content, from its stage table, read once.
    private static readonly HostLocal<object> s_LastLevelIndex = new();

    /// <summary>
    /// The unlock progress at which every level is open: the last level's index in the stage table.
    /// Content without a stage table (a test's own scenes) sets no last level but the largest index.
    /// </summary>
    public static int LastLevelIndex
    {
        get
        {
            if (s_LastLevelIndex.Value is not int last)
            {
                var root = GameHost.Current?.ContentRoot;
                last = root == null || File.Exists(Path.Combine(root, StageTable.Key))
                    ? Math.Max(0, StageTable.Load(root).LevelCount - 1)
                    : int.MaxValue - 1;
                s_LastLevelIndex.Value = last;
            }
            return last;
        }
    }

    /// <summary>
    /// The stored unlock progress, brought into what the game can mean (0, level 1 open, to
    /// <see cref="LastLevelIndex"/>, every level open): a hand-edited or damaged value that would lock
    /// every level costs one log line, and the value in range takes its place in the store.
    /// </summary>
    public static int UnlockIndex()
    {
        var stored = Prefs.GetInt(UnlockLevelIndexKey, 0);
        var last = LastLevelIndex;
        var index = Math.Clamp(stored, 0, last);
        if (index != stored)
        {
            Debug.LogWarning($"{UnlockLevelIndexKey} {stored} is outside 0 to {last}, so {index} is used");
            Prefs.SetInt(UnlockLevelIndexKey, index);
        }
        return index;
    }

    public GameGrid gameGrid = null!;

    public Hud hud = null!;

    public int score1Star;

    public int score2Star;

    public int score3Star;

    protected LevelType type;

    protected int currentScore;

    private bool _didWin;

    public LevelType Type => type;

    /// <summary>The running score of this play.</summary>
    public int CurrentScore => currentScore;

    /// <summary>Ends the game as won: the board stops taking swaps, one more level unlocks and is saved at once.</summary>
    protected virtual void GameWin()
    {
        gameGrid.GameOver();
        _didWin = true;
        // Saturates at the last level: a win there, or with every level open, unlocks nothing more.
        Prefs.SetInt(UnlockLevelIndexKey, Math.Min(UnlockIndex() + 1, LastLevelIndex));
        Prefs.Save();
        StartCoroutine(WaitForGridFill());
    }

    /// <summary>Ends the game as lost; the unlock progress stays.</summary>
    protected virtual void GameLose()
    {
        gameGrid.GameOver();
        _didWin = false;
        StartCoroutine(WaitForGridFill());
    }

    /// <summary>The board reports one swap attempt. A level of the base type never ends by itself.</summary>
    public virtual void OnMove() { }

    /// <summary>The board reports one cleared piece: its points count and show.</summary>
    public virtual void OnPieceCleared(GamePiece piece)
    {
        currentScore += piece.score;
        hud.SetScore(currentScore);
    }

    /// <summary>
    /// The result routine: one frame after the end, the won or lost result shows, with the score of
    /// that moment (pieces the last swap cleared after the end still count).
    /// </summary>
    protected virtual IEnumerator WaitForGridFill()
    {
        yield return null;
        if (_didWin)
        {
            hud.OnGameWin(currentScore);
        }
        else
        {
            // Through the HUD, so it puts out its stars: a lost level earned none, whatever its score.
            hud.OnGameLose();
        }
    }

    /// <summary>Shows score 0 and the no-star picture; variants run it from their own set-up.</summary>
    protected override void Start() => hud.SetScore(currentScore);
}
