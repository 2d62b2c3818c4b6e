using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// What a level scene sets: its goal kind, its limit (moves or seconds), its target (score or
/// obstacles), its thresholds and board, and how many Bubbles one line can reach at most.
/// </summary>
public readonly record struct LevelFacts(
    string Scene, LevelType Type, int Limit, int Target, int Score1Star, int Score2Star, int Score3Star, int Width, int Height, int BubbleReach)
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
        var grid = level.gameGrid;
        var bubbles = new bool[grid.xDim, grid.yDim];
        foreach (var p in grid.initialPieces)
        {
            if (p.type == PieceType.Bubble && p.x >= 0 && p.x < grid.xDim && p.y >= 0 && p.y < grid.yDim)
            {
                bubbles[p.x, p.y] = true;
            }
        }
        return new LevelFacts(scene, type, limit, target, level.score1Star, level.score2Star, level.score3Star,
            grid.xDim, grid.yDim, BubbleReachOf(bubbles));
    }

    /// <summary>
    /// The most Bubbles one straight line of three or more tiles can stand beside: a row's stretch
    /// between Bubbles (or the board's edges) reaches the Bubbles above and below it and the ones that
    /// end it; a column's likewise.
    /// </summary>
    public static int BubbleReachOf(bool[,] bubbles)
    {
        int width = bubbles.GetLength(0), height = bubbles.GetLength(1);
        var most = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var rows = pass == 0;
            var (lines, length) = rows ? (height, width) : (width, height);
            bool At(int line, int i) => rows ? bubbles[i, line] : bubbles[line, i];
            bool Beside(int line, int i) => line >= 0 && line < lines && At(line, i);
            for (var line = 0; line < lines; line++)
            {
                var start = 0;
                while (start < length)
                {
                    if (At(line, start))
                    {
                        start++;
                        continue;
                    }
                    var end = start;
                    while (end < length && !At(line, end))
                    {
                        end++;
                    }
                    if (end - start >= 3)
                    {
                        var reach = (start > 0 ? 1 : 0) + (end < length ? 1 : 0);
                        for (var i = start; i < end; i++)
                        {
                            reach += (Beside(line - 1, i) ? 1 : 0) + (Beside(line + 1, i) ? 1 : 0);
                        }
                        most = Math.Max(most, reach);
                    }
                    start = end;
                }
            }
        }
        return most;
    }

    /// <summary>The goal in a few words: "20 moves, 300 points", "25 moves, 6 obstacles", "90 s, 300 points".</summary>
    public string Goal => Type switch
    {
        LevelType.Moves => $"{Limit} moves, {Target} points",
        LevelType.Obstacle => $"{Limit} moves, {Target} obstacles",
        _ => $"{Limit} s, {Target} points",
    };
}
