using FactorMatch.Balance;

namespace FactorMatch.Tests.Balance;

/// <summary>
/// Every shipped level keeps its balance in a short seeded run of the greedy bot (the first runs of
/// the tool's own seeds): win rates, the one-star target, three stars for the best and not the
/// median, a star for every win, an obstacle level's stars a move apart. A careless edit fails here;
/// the full table comes from the tool.
/// </summary>
public sealed class ShippedLevelBalanceTests
{
    private const int Runs = 20;

    [Fact]
    public void Every_level_meets_the_balance_rules_in_a_short_greedy_run()
    {
        var scenes = Match3.StageTable.Load().LevelScenes.ToList();
        var (figures, facts) = BalanceRun.Run(scenes, [BotKind.Greedy], Runs);
        var broken = new List<string>();
        foreach (var scene in scenes)
        {
            foreach (var rule in LevelVerdict.Rules(facts[scene], BalanceTable.Number(scene), figures[(scene, BotKind.Greedy)]))
            {
                broken.Add($"{scene}: {rule}");
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
