/*
 * Loses one level of each goal kind and reads the reason, figure and caption from the children of
 * the lose text. Moves and obstacle levels are lost by spending moves on quiet swaps, a timer
 * level by letting time pass. A last test checks that stars already shown go out on a loss.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>The lost result of each goal kind says what was missing; the HUD then shows no star.</summary>
public sealed class LostResultTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    private bool LostShown => _f.GameOver.screenParent.activeSelf && !_f.GameOver.scoreParent.activeSelf;

    private string Said(string part) => _f.GameOver.loseText.transform.Find(part)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// The figure is score over target for moves and timer levels, and the number of obstacles left
    /// for an obstacle level.
    /// </summary>
    public static TheoryData<string, string, string, string> Kinds => new()
    {
        { "Moves3Target30", "步数用完了，没有达到目标得分。", "0 / 30", "得分 / 目标得分" },
        { "Timer90Target30", "时间到了，没有达到目标分数。", "0 / 30", "得分 / 目标分数" },
        { "Obstacles2OneBubble", "步数用完了，还有方块没有清除。", "1", "剩余方块数" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_lost_result_says_what_was_missing_in_the_words_of_the_hud(string scene, string reason, string figure, string caption)
    {
        _f.Load(scene);
        _f.SettleQuiet();
        if (_f.Level is LevelTimer)
        {
            _f.Host.RunUntil(() => LostShown, 400, 0.25f, "time-up");
        }
        else
        {
            // Ends because each quiet swap uses up a move and none scores or clears an obstacle.
            while (!_f.Grid.IsGameOver)
            {
                _f.SwapQuiet();
            }
            _f.Host.RunUntil(() => LostShown, 5, what: "the lost result");
        }
        Assert.Equal((reason, figure, caption), (Said("Reason"), Said("Figure"), Said("Caption")));
        Assert.True(_f.GameOver.loseText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_obstacle_level_lost_with_a_starred_score_puts_its_stars_out()
    {
        _f.Load("Obstacles2OneBubble");
        _f.SettleQuiet();
        // This match scores 30 and lights one star but leaves the Bubble standing. The quiet swap
        // then spends the second and last move, so the level is lost with its 30 points kept and
        // its star index back at 0.
        _f.SwapMatching();
        Assert.Equal(1, LevelFixture.Shown(_f.Hud.stars));
        _f.SwapQuiet();
        _f.Host.RunUntil(() => LostShown, 5, what: "the lost result");
        Assert.Equal(0, LevelFixture.Shown(_f.Hud.stars));
        Assert.Equal(0, _f.Hud.StarIndex);
        Assert.Equal(("30 points", "1"), (_f.Level.CurrentScore + " points", Said("Figure")));
    }
}
