using FactorMatch.Balance;
using Match3;

namespace FactorMatch.Tests.Balance;

/// <summary>
/// Every shipped level keeps its balance in a short seeded run of the person models (the first runs
/// of the tool's own seeds, so the figures are the same on every machine): the rules of the tool's
/// verdict, with win-rate and star bounds widened for the small sample; the rules about the level's
/// data (one star is the target, a star for every win, Bubbles no line reaches more than two of,
/// an obstacle level's stars a move apart) hold exactly. A careless edit fails here; the full table
/// comes from the tool. The greedy bot is an upper bound only and plays no part.
/// </summary>
public sealed class ShippedLevelBalanceTests
{
    private const int Runs = 30;

    // How far a short run's rate may fall short of the tool's bound (about two standard errors at 30 runs).
    private const double Slack = 0.15;

    [Fact]
    public void Every_level_meets_the_person_balance_rules_in_a_short_seeded_run()
    {
        var scenes = Match3.StageTable.Load().LevelScenes.ToList();
        var (figures, facts) = BalanceRun.Run(scenes, [BotKind.Newcomer, BotKind.Attentive], Runs);
        var broken = new List<string>();
        foreach (var scene in scenes)
        {
            var number = BalanceTable.Number(scene);
            var f = facts[scene];
            var newcomer = figures[(scene, BotKind.Newcomer)];
            var attentive = figures[(scene, BotKind.Attentive)];
            void Check(bool holds, string rule)
            {
                if (!holds)
                {
                    broken.Add($"{scene}: {rule}");
                }
            }
            Check(attentive.WinRate >= LevelVerdict.AttentiveMinWinRate - Slack, $"attentive wins {attentive.WinRate:P0}");
            if (number == 1)
            {
                Check(newcomer.WinRate >= LevelVerdict.FirstLevelNewcomerWinRate - Slack, $"newcomer wins {newcomer.WinRate:P0}");
            }
            if (LevelVerdict.Stages.StageOf(number) == 1)
            {
                Check(newcomer.WinRate >= LevelVerdict.FirstStageNewcomerWinRate - Slack, $"newcomer wins {newcomer.WinRate:P0}");
            }
            Check(attentive.ThreeStarRate <= LevelVerdict.ThreeStarMax + Slack, $"three stars in {attentive.ThreeStarRate:P0} of attentive runs");
            Check(newcomer.WinsWithoutStar + attentive.WinsWithoutStar == 0, "wins without a star");
            if (f.Type == LevelType.Obstacle)
            {
                Check(f.BubbleReach <= LevelVerdict.MaxBubbleReach, $"a line reaches {f.BubbleReach} Bubbles");
                Check(attentive.MedianWinMove >= LevelVerdict.MinMedianWinMove - 1, $"attentive wins by move {attentive.MedianWinMove}");
                Check(f.Score2Star - f.Score1Star >= 1000 && f.Score3Star - f.Score2Star >= 1000, "stars less than a move's bonus apart");
            }
            else
            {
                Check(f.Score1Star == f.Target, $"one star {f.Score1Star} is not the target {f.Target}");
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Theory]
    [InlineData(new[] { "......", "......", ".B.B.B", "......", ".B.B.B", "......" }, 6)] // every other column: one long row reaches six
    [InlineData(new[] { "......", "......", ".....B", "....B.", "...B..", "..B..B" }, 2)] // staggered
    [InlineData(new[] { "BBB", "...", "..." }, 3)] // the row below a full row of Bubbles
    [InlineData(new[] { "...", "...", "..." }, 0)]
    public void A_lines_bubble_reach_counts_the_bubbles_beside_it_and_at_its_ends(string[] rows, int reach)
    {
        var bubbles = new bool[rows[0].Length, rows.Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                bubbles[x, y] = rows[y][x] == 'B';
            }
        }
        Assert.Equal(reach, LevelFacts.BubbleReachOf(bubbles));
    }
}
