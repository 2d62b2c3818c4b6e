using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// The balance rules, judged on the person models' figures (the greedy bot is an upper bound only):
/// every level is won by the attentive model in 55 % of runs or more, and past each stage's first two
/// levels from stage 2 on in 95 % or fewer; Level 1 is won by the newcomer in 95 %, every level of
/// stage 1 in 60 %; three stars come to 3-25 % of attentive runs; a bubble level needs the attentive
/// model four moves or more (median of its wins) and no line reaches more than two Bubbles; a score
/// level's one star is its target, every win earns a star, an obstacle level's stars lie a move's
/// bonus apart. Over a stage: its first level is easier than its last, no level is a wall (the
/// attentive win rate falling by more than <see cref="WallDrop"/> from the level before) and the stage
/// is no flat stretch (its levels' difficulty spans <see cref="FlatSpan"/> or more).
/// </summary>
public static class LevelVerdict
{
    public const double AttentiveMinWinRate = 0.55;
    public const double AttentiveMaxWinRate = 0.95;
    public const double FirstLevelNewcomerWinRate = 0.95;
    public const double FirstStageNewcomerWinRate = 0.60;
    public const double ThreeStarMin = 0.03;
    public const double ThreeStarMax = 0.25;
    public const int MinMedianWinMove = 4;
    public const int MaxBubbleReach = 2;
    public const double WallDrop = 0.30;
    public const double FlatSpan = 0.10;

    /// <summary>The stages and their levels, from the content's stage table.</summary>
    public static StageTable Stages { get; } = StageTable.Load();

    // The obstacle level's bonus per move left.
    private const int MoveBonus = 1000;

    /// <summary>The rules level number <paramref name="levelNumber"/> breaks on its own (empty when it meets them all).</summary>
    public static List<string> Rules(LevelFacts facts, int levelNumber, BotFigures newcomer, BotFigures attentive)
    {
        var broken = new List<string>();
        var (stage, index) = Stages.PlaceOf(levelNumber) ?? (0, 0);
        var place = index + 1;
        if (attentive.WinRate < AttentiveMinWinRate)
        {
            broken.Add($"attentive wins {attentive.WinRate:P0} < {AttentiveMinWinRate:P0}");
        }
        if (stage > 1 && place > 2 && attentive.WinRate > AttentiveMaxWinRate)
        {
            broken.Add($"attentive wins {attentive.WinRate:P0} > {AttentiveMaxWinRate:P0}");
        }
        if (levelNumber == 1 && newcomer.WinRate < FirstLevelNewcomerWinRate)
        {
            broken.Add($"newcomer wins {newcomer.WinRate:P0} < {FirstLevelNewcomerWinRate:P0}");
        }
        else if (stage == 1 && newcomer.WinRate < FirstStageNewcomerWinRate)
        {
            broken.Add($"newcomer wins {newcomer.WinRate:P0} < {FirstStageNewcomerWinRate:P0}");
        }
        if (attentive.ThreeStarRate < ThreeStarMin || attentive.ThreeStarRate > ThreeStarMax)
        {
            broken.Add($"three stars in {attentive.ThreeStarRate:P0} of attentive runs, not {ThreeStarMin:P0}-{ThreeStarMax:P0}");
        }
        if (facts.Type == LevelType.Obstacle)
        {
            if (attentive.MedianWinMove < MinMedianWinMove)
            {
                broken.Add($"attentive wins by move {attentive.MedianWinMove} (median) < {MinMedianWinMove}");
            }
            if (facts.BubbleReach > MaxBubbleReach)
            {
                broken.Add($"a line reaches {facts.BubbleReach} Bubbles > {MaxBubbleReach}");
            }
            if (facts.Score2Star - facts.Score1Star < MoveBonus || facts.Score3Star - facts.Score2Star < MoveBonus)
            {
                broken.Add("stars less than a move's bonus apart");
            }
        }
        else if (facts.Score1Star != facts.Target)
        {
            broken.Add($"one star {facts.Score1Star} is not the target {facts.Target}");
        }
        if (newcomer.WinsWithoutStar + attentive.WinsWithoutStar > 0)
        {
            broken.Add($"{newcomer.WinsWithoutStar + attentive.WinsWithoutStar} wins without a star");
        }
        return broken;
    }

    /// <summary>How hard a level plays: the newcomer's and the attentive model's win rates together (0 to 2, higher is easier).</summary>
    public static double Ease(BotFigures newcomer, BotFigures attentive) => newcomer.WinRate + attentive.WinRate;
}
