namespace Match3;

/// <summary>
/// Clear every obstacle counted at set-up within the allowed moves. The last obstacle wins at once,
/// with a bonus for every move left; the swap that clears it is not yet counted as used.
/// </summary>
public class LevelObstacles : Level
{
    private const int ScorePerPieceCleared = 1000;

    public int numMoves;

    public PieceType[] obstacleTypes = [];

    private int _movesUsed;

    private int _numObstaclesLeft;

    /// <summary>Obstacles still on the board, as the HUD shows them.</summary>
    public int ObstaclesLeft => _numObstaclesLeft;

    protected override void Start()
    {
        type = LevelType.Obstacle;
        base.Start();
        foreach (var obstacle in obstacleTypes)
        {
            _numObstaclesLeft += gameGrid.GetPiecesOfType(obstacle).Count;
        }
        hud.SetLevelType(type);
        hud.SetScore(currentScore);
        hud.SetTarget(_numObstaclesLeft);
        hud.SetRemaining(numMoves);
    }

    public override void OnMove()
    {
        _movesUsed++;
        hud.SetRemaining(numMoves - _movesUsed);
        if (_movesUsed == numMoves && _numObstaclesLeft >= 1)
        {
            GameLose();
        }
    }

    public override void OnPieceCleared(GamePiece piece)
    {
        base.OnPieceCleared(piece);
        foreach (var obstacle in obstacleTypes)
        {
            if (obstacle != piece.Type)
            {
                continue;
            }
            _numObstaclesLeft--;
            hud.SetTarget(_numObstaclesLeft);
            if (_numObstaclesLeft == 0)
            {
                currentScore += ScorePerPieceCleared * (numMoves - _movesUsed);
                hud.SetScore(currentScore);
                GameWin();
            }
        }
    }
}
