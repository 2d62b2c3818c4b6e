namespace Match3;

/// <summary>Reach the target score by the last allowed move; the decision comes on that move, not earlier.</summary>
public class LevelMoves : Level
{
    public int numMoves;

    public int targetScore;

    private int _movesUsed;

    protected override void Start()
    {
        type = LevelType.Moves;
        base.Start();
        hud.SetLevelType(type);
        hud.SetScore(currentScore);
        hud.SetTarget(targetScore);
        hud.SetRemaining(numMoves);
    }

    public override void OnMove()
    {
        _movesUsed++;
        hud.SetRemaining(numMoves - _movesUsed);
        if (_movesUsed == numMoves)
        {
            if (currentScore >= targetScore)
            {
                GameWin();
            }
            else
            {
                GameLose();
            }
        }
    }
}
