using FactorMatch.Balance;

namespace FactorMatch.Tests.Balance;

/// <summary>The balancing bots: a seed replays a run exactly, on any player.</summary>
public sealed class BalanceBotTests
{
    public static TheoryData<BotKind, string> BotsAndGoals()
    {
        var data = new TheoryData<BotKind, string>();
        foreach (var bot in BalanceRun.AllBots)
        {
            // A moves, an obstacle and a timer level.
            foreach (var scene in new[] { "Level1", "Level2", "Level3" })
            {
                data.Add(bot, scene);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BotsAndGoals))]
    public void A_seed_replays_the_same_run_on_any_player(BotKind bot, string scene)
    {
        using var fresh = new LevelPlayer();
        using var used = new LevelPlayer();
        // A player that has played something else first: nothing of that run may leak into the next.
        used.Play("Level5", bot, 99);
        var expected = fresh.Play(scene, bot, 7);
        Assert.Equal(expected, used.Play(scene, bot, 7));
        Assert.True(expected.MovesUsed > 0, $"{scene}: the {bot} bot made no move");
    }
}
