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

    [Fact]
    public void The_person_models_keep_their_calibration_on_the_score_levels()
    {
        // Two score levels, a seeded sample: the figures the models are calibrated on stay in their bands.
        string[] scenes = ["Level1", "Level7"];
        var (figures, _) = BalanceRun.Run(scenes, BalanceRun.AllBots, 30);
        double PerSwap(BotKind bot) => scenes.Sum(s => (double)figures[(s, bot)].SwapPoints) / scenes.Sum(s => figures[(s, bot)].Moves - figures[(s, bot)].Refused);
        double Refused(BotKind bot) => scenes.Sum(s => (double)figures[(s, bot)].Refused) / scenes.Sum(s => figures[(s, bot)].Moves);
        var (random, greedy) = (PerSwap(BotKind.Random), PerSwap(BotKind.Greedy));
        double Quality(BotKind bot) => (PerSwap(bot) - random) / (greedy - random);

        Assert.InRange(Quality(BotKind.Newcomer), -0.15, 0.15);
        Assert.InRange(Quality(BotKind.Attentive), 0.35, 0.65);
        Assert.InRange(Refused(BotKind.Newcomer), 0.04, 0.14);
        Assert.InRange(Refused(BotKind.Attentive), 0, 0.01);
        Assert.Equal(0, Refused(BotKind.Random) + Refused(BotKind.Greedy));
    }
}
