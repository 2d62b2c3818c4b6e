using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// The balance rules of a level, judged on its greedy bot's figures: the first level of a stage is
/// won in 95 % of runs and every level in 60 %; a score level's one star is its target; three stars
/// come to the best 5 % of runs and not to the median; every win earns a star; an obstacle level's
/// stars lie a move's bonus or more apart, so each needs more moves left. Difficulty (the greedy win
/// rate falling) is judged against the level before in the stage and the same place a stage before.
/// </summary>
public static class LevelVerdict
{
    public const double FirstOfStageWinRate = 0.95;
    public const double AnyLevelWinRate = 0.60;

    /// <summary>How much easier than the level before a level may measure before it counts as a dip.</summary>
    public const double DifficultyTolerance = 0.05;

    public const int LevelsPerStage = 6;

    // The obstacle level's bonus per move left.
    private const int MoveBonus = 1000;

    /// <summary>The rules the level breaks (empty when it meets them all), without the difficulty order.</summary>
    public static List<string> Rules(LevelFacts facts, int levelNumber, BotFigures greedy)
    {
        var broken = new List<string>();
        var first = (levelNumber - 1) % LevelsPerStage == 0;
        var needed = first ? FirstOfStageWinRate : AnyLevelWinRate;
        if (greedy.WinRate < needed)
        {
            broken.Add($"greedy wins {greedy.WinRate:P0} < {needed:P0}");
        }
        if (facts.Type != LevelType.Obstacle && facts.Score1Star != facts.Target)
        {
            broken.Add($"one star {facts.Score1Star} is not the target {facts.Target}");
        }
        if (greedy.Score(95) < facts.Score3Star)
        {
            broken.Add($"best 5 % ({greedy.Score(95)}) miss three stars ({facts.Score3Star})");
        }
        if (greedy.Score(50) >= facts.Score3Star)
        {
            broken.Add($"the median ({greedy.Score(50)}) reaches three stars ({facts.Score3Star})");
        }
        if (greedy.WinsWithoutStar > 0)
        {
            broken.Add($"{greedy.WinsWithoutStar} wins without a star");
        }
        if (facts.Type == LevelType.Obstacle
            && (facts.Score2Star - facts.Score1Star < MoveBonus || facts.Score3Star - facts.Score2Star < MoveBonus))
        {
            broken.Add("stars less than a move's bonus apart");
        }
        return broken;
    }

    /// <summary>Whether the level is at least as hard as <paramref name="before"/> (within the tolerance), by greedy win rate.</summary>
    public static bool NotEasierThan(BotFigures level, BotFigures before) => level.WinRate <= before.WinRate + DifficultyTolerance;
}
