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

    private static readonly StageTable s_stages = StageTable.Load();

    // The obstacle level's bonus per move left.
    private const int MoveBonus = 1000;

    /// <summary>The level just before <paramref name="levelNumber"/> on its stage, or null for a stage's first.</summary>
    public static int? BeforeOnStage(int levelNumber)
        => s_stages.PlaceOf(levelNumber) is { index: > 0 } ? levelNumber - 1 : null;

    /// <summary>The level in the same place on the stage before, or null when there is none.</summary>
    public static int? SamePlaceStageBefore(int levelNumber)
        => s_stages.PlaceOf(levelNumber) is { stage: > 1 } place && s_stages.Stages[place.stage - 2].Levels is var before && place.index < before.Count
            ? before[place.index] : null;

    /// <summary>The rules the level breaks (empty when it meets them all), without the difficulty order.</summary>
    public static List<string> Rules(LevelFacts facts, int levelNumber, BotFigures greedy)
    {
        var broken = new List<string>();
        var first = s_stages.PlaceOf(levelNumber) is { index: 0 };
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
