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
        Prefs.SetInt(UnlockLevelIndexKey, Prefs.GetInt(UnlockLevelIndexKey, 0) + 1);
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
