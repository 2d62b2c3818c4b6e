using Match3;

namespace FactorMatch.Balance;

/// <summary>What a level scene sets: its goal kind, its limit (moves or seconds), its target (score or obstacles), its thresholds and board.</summary>
public readonly record struct LevelFacts(
    string Scene, LevelType Type, int Limit, int Target, int Score1Star, int Score2Star, int Score3Star, int Width, int Height)
{
    /// <summary>Reads the facts of the level scene the current host has just loaded; the obstacle count comes from the board.</summary>
    internal static LevelFacts Of(string scene, Level level)
    {
        // By the class: the level sets its type only as it starts.
        var (type, limit, target) = level switch
        {
            LevelMoves m => (LevelType.Moves, m.numMoves, m.targetScore),
            LevelObstacles o => (LevelType.Obstacle, o.numMoves, o.obstacleTypes.Sum(t => level.gameGrid.GetPiecesOfType(t).Count)),
            LevelTimer t => (LevelType.Timer, t.timeInSeconds, t.targetScore),
            _ => throw new InvalidOperationException($"{scene}: {level.GetType().Name} has no goal of its own"),
        };
        return new LevelFacts(scene, type, limit, target, level.score1Star, level.score2Star, level.score3Star,
            level.gameGrid.xDim, level.gameGrid.yDim);
    }

    /// <summary>The goal in a few words: "20 moves, 300 points", "25 moves, 6 obstacles", "90 s, 300 points".</summary>
    public string Goal => Type switch
    {
        LevelType.Moves => $"{Limit} moves, {Target} points",
        LevelType.Obstacle => $"{Limit} moves, {Target} obstacles",
        _ => $"{Limit} s, {Target} points",
    };
}
