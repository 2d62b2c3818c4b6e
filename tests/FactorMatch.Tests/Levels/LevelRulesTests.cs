/*
 * Plays small level scenes on a headless host and checks when each goal ends the board, what the
 * HUD and result screen show, and what is stored. LevelFixture loads a scene by name, makes
 * matching or quiet swaps and exposes the grid, HUD and result. Tests that swap tiles load first,
 * settle the board, then move. The board can be over before its result is visible, so tests wait
 * for the result with RunUntil. Saved values are read through a new PreferencesStore on the same
 * file, which shows that they were written and not just held in memory.
 */
using Engine;

namespace FactorMatch.Tests.Levels;

/// <summary>The three goals on small level scenes: when each ends, how it is scored, and what it stores.</summary>
public sealed class LevelRulesTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    private bool ResultShown => _f.GameOver.screenParent.activeSelf;

    /// <summary>
    /// The lost result uses the same screen, so a win also needs the score part on and the lose
    /// text off. ResultShown alone is true for either ending.
    /// </summary>
    private bool WonShown => ResultShown && _f.GameOver.scoreParent.activeSelf && !_f.GameOver.loseText.gameObject.activeSelf;

    /// <summary>Wins the 3-move level with one match and two quiet moves, and waits for the won result.</summary>
    private void WinMoves3Target30()
    {
        // The one match scores 30 and so meets the target, but a moves level is decided only when
        // no move is left. The two quiet swaps spend moves 2 and 3 to get there.
        _f.Load("Moves3Target30");
        _f.SettleQuiet();
        _f.SwapMatching();
        _f.SwapQuiet();
        _f.SwapQuiet();
        _f.Host.RunUntil(() => WonShown, 5, what: "the won result");
    }

    [Fact]
    public void A_moves_level_passes_its_target_early_and_ends_won_on_the_last_move()
    {
        new StepScript(_f.Host)
            .AddStep("load a 3-move level with target 30", () => _f.Load("Moves3Target30"))
            .AddFrames("set-up", 1)
            .AddAssert("captions and numbers of a moves level", () => (_f.Hud.remainingSubText.text, _f.Hud.targetSubtext.text, _f.Hud.remainingText.text, _f.Hud.targetText.text, _f.Hud.scoreText.text) == ("剩余步数", "目标得分", "3", "30", "0"))
            .AddAssert("the no-star picture shows", () => LevelFixture.Shown(_f.Hud.stars) == 0)
            .AddStep("settle the board", _f.SettleQuiet)
            .AddStep("move 1 matches three tiles", _f.SwapMatching)
            .AddAssert("one star at once, two moves left, still playing", () => LevelFixture.Shown(_f.Hud.stars) == 1 && _f.Hud.remainingText.text == "2" && !_f.Grid.IsGameOver)
            .AddUntilStep("the score counts up to 30", () => _f.Hud.scoreText.text == "30", 60)
            .AddStep("move 2 matches nothing", _f.SwapQuiet)
            .AddAssert("still playing with one move left", () => !_f.Grid.IsGameOver && _f.Hud.remainingText.text == "1")
            .AddStep("move 3 matches nothing", _f.SwapQuiet)
            .AddAssert("the board is over on the last move", () => _f.Grid.IsGameOver && _f.Hud.remainingText.text == "0")
            .AddUntilStep("the won result shows", () => WonShown, 5)
            .AddAssert("one more level unlocked and saved, one star kept under the scene name", () =>
            {
                // Progress starts at 0 and one win makes it 1. The 30 points are worth one star,
                // stored under the scene's own name as the key.
                var stored = new PreferencesStore(_f.PrefsFile);
                return stored.GetInt("UnlockLevelIndex") == 1 && stored.GetInt("Moves3Target30") == 1;
            })
            .Run();
    }

    [Theory]
    [InlineData(new[] { false, false, true }, true, "the last move's own match counts before the decision")]
    [InlineData(new[] { false, false, false }, false, "no points: lost on the last move")]
    public void A_moves_level_decides_on_the_last_move(bool[] matching, bool won, string why)
    {
        _f.Load("Moves3Target30");
        _f.SettleQuiet();
        foreach (var match in matching)
        {
            // Checked before each swap, so the board must still be open with 3, 2 and 1 moves
            // left. In the first row the score is 0 until the third swap adds 30, which must count
            // before the level is judged.
            Assert.False(_f.Grid.IsGameOver, why);
            if (match)
            {
                _f.SwapMatching();
            }
            else
            {
                _f.SwapQuiet();
            }
        }
        Assert.True(_f.Grid.IsGameOver, why);
        _f.Host.RunUntil(() => ResultShown, 5, what: "the result");
        Assert.Equal(won, _f.GameOver.scoreParent.activeSelf);
        Assert.Equal(won ? 1 : 0, Prefs.GetInt("UnlockLevelIndex"));
    }

    [Fact]
    public void An_obstacle_level_wins_on_its_last_obstacle_with_a_bonus_for_every_move_left()
    {
        new StepScript(_f.Host)
            .AddStep("load a 20-move level with two Bubbles", () => _f.Load("Obstacles20TwoBubbles"))
            .AddStep("settle the board", _f.SettleQuiet)
            .AddAssert("captions and the obstacle count", () => (_f.Hud.remainingSubText.text, _f.Hud.targetSubtext.text, _f.Hud.remainingText.text, _f.Hud.targetText.text) == ("剩余步数", "剩余方块数", "20", "2"))
            .AddStep("three moves without a match", () =>
            {
                // Each quiet swap costs one move, 20 down to 17, so the bonus checked later must
                // come from the moves left: 17 x 1000, on top of 3 x 10 for tiles and 2 x 20 for
                // Bubbles, makes 17070.
                _f.SwapQuiet();
                _f.SwapQuiet();
                _f.SwapQuiet();
            })
            .AddAssert("17 moves left, both obstacles stand", () => _f.Hud.remainingText.text == "17" && _f.Hud.targetText.text == "2")
            .AddStep("a match beside both Bubbles", _f.SwapMatching)
            .AddAssert("won at once: the swap is not counted, so 17 moves earn the bonus", () => _f.Grid.IsGameOver && _f.Hud.targetText.text == "0" && _f.Hud.remainingText.text == "16")
            .AddAssert("three tiles, two Bubbles and 17 000 bonus points", () => _f.Level.CurrentScore == 30 + 40 + 17000)
            .AddUntilStep("the won result shows", () => WonShown, 5)
            .AddUntilStep("the score shows on the result", () => _f.GameOver.scoreText.gameObject.activeSelf, 300)
            .AddAssert("with every point the swap cleared, and two stars", () => _f.GameOver.scoreText.text == "17070" && LevelFixture.Shown(_f.GameOver.stars) == 2)
            .Run();
    }

    [Fact]
    public void A_timer_level_shows_its_time_and_ends_once_at_time_up()
    {
        // A quarter second is exact in binary, so the sum of frames has no rounding error: 2 + 357
        // frames give 89.75 seconds and one more gives exactly 90. The display drops fractions, so
        // 89.5 seconds left reads 1:29 and 0.25 left reads 0:00 while play goes on.
        const float Step = 0.25f;
        var shows = 0;
        new StepScript(_f.Host)
            .AddStep("load a 90-second level with target 30", () => _f.Load("Timer90Target30"))
            .AddStep("a first frame of no length", () => _f.Host.RunFrame(0f))
            .AddAssert("1:30 and the captions of a timer level", () => (_f.Hud.remainingText.text, _f.Hud.remainingSubText.text, _f.Hud.targetSubtext.text, _f.Hud.targetText.text) == ("1:30", "剩余时间", "目标分数", "30"))
            .AddStep("half a second", () => _f.Host.RunFrames(2, Step))
            .AddAssert("1:29 after half a second", () => _f.Hud.remainingText.text == "1:29")
            .AddStep("up to 89.75 seconds", () => _f.Host.RunFrames(357, Step))
            .AddAssert("0:00 in the last second, still playing", () => _f.Hud.remainingText.text == "0:00" && !_f.Grid.IsGameOver)
            .AddStep("the frame that reaches 90 seconds", () => _f.Host.RunFrame(Step))
            .AddAssert("over at 90 seconds", () => _f.Grid.IsGameOver)
            .AddStep("count the result showing", () =>
            {
                // One frame after time-up the result's Animator must be playing a clip. The later
                // check, 8 x 0.25 = 2 seconds on, expects none, so a result shown again on later
                // frames would fail there.
                _f.Host.RunFrame(Step);
                shows = _f.GameOver.GetComponent<Animator>()!.current != null ? 1 : 0;
            })
            .AddStep("two more seconds", () => _f.Host.RunFrames(8, Step))
            .AddAssert("lost once: the show animation ran out and did not start again", () => shows == 1 && _f.GameOver.GetComponent<Animator>()!.current == null)
            .AddAssert("lost, 0:00, nothing unlocked", () => ResultShown && !_f.GameOver.scoreParent.activeSelf && _f.Hud.remainingText.text == "0:00" && Prefs.GetInt("UnlockLevelIndex") == 0)
            .Run();
    }

    [Fact]
    public void A_timer_level_that_reached_its_target_is_won_at_time_up_not_before()
    {
        _f.Load("Timer90Target30");
        _f.SettleQuiet();
        // This brings the score to the target of 30 with time still left, and the next check shows
        // that a timer level does not end on that.
        _f.SwapMatching();
        Assert.False(_f.Grid.IsGameOver);
        _f.Host.RunUntil(() => _f.Grid.IsGameOver, 400, 0.25f, "time-up");
        _f.Host.RunUntil(() => WonShown, 5, what: "the won result");
        // Five more seconds pass after the win. If time-up were handled again in a later frame,
        // the stored progress would rise past the 1 expected below.
        _f.Host.RunFrames(20, 0.25f);
        Assert.Equal(1, new PreferencesStore(_f.PrefsFile).GetInt("UnlockLevelIndex"));
    }

    [Fact]
    public void A_win_with_the_largest_progress_stored_does_not_wrap_round_and_lock_every_level()
    {
        // Adding 1 to int.MaxValue without a check wraps to int.MinValue, which would put progress
        // below every level. The test accepts any positive value after the win.
        Prefs.SetInt("UnlockLevelIndex", int.MaxValue);
        Prefs.Save();
        WinMoves3Target30();
        Assert.True(new PreferencesStore(_f.PrefsFile).GetInt("UnlockLevelIndex") > 0);
    }

    [Fact]
    public void Every_win_raises_the_unlock_progress_by_one_and_the_best_stars_only_grow()
    {
        // Both old values differ from what this win would give on a fresh file: progress must go
        // from 4 to 5, while the one star earned must not replace the stored 3.
        Prefs.SetInt("UnlockLevelIndex", 4);
        Prefs.SetInt("Moves3Target30", 3);
        Prefs.Save();
        WinMoves3Target30();
        var stored = new PreferencesStore(_f.PrefsFile);
        Assert.Equal(5, stored.GetInt("UnlockLevelIndex"));
        Assert.Equal(3, stored.GetInt("Moves3Target30"));
    }
}
