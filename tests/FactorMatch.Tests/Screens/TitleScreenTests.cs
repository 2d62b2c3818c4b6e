/*
 * Checks the title's slide, its buttons and dialogs, the back key and a start that fails. The
 * constructor loads "Main" and pushes the title, and returns while the panel is still at the start
 * of its 0.2 s slide. The first test reads that starting state; the others wait out the slide
 * before they click. OpenDialog covers the shared path from a title button to an open message, and
 * Y reads both moving parts at once.
 */
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The title as shipped: its slide-in, its buttons and dialogs, and the back key.</summary>
public sealed class TitleScreenTests : IDisposable
{
    private readonly ScreenFixture _fx = new();
    private readonly TitlePanel _title;

    public TitleScreenTests()
    {
        _fx.Host.LoadScene("Main");
        _fx.PushAndWait(PanelKeys.Title);
        _title = Top<TitlePanel>();
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The two parts move in opposite directions: the title comes from above and the list from
    /// below, so a shift of 100 adds to one and subtracts from the other.
    /// </summary>
    private (float title, float list) Y => (_title.TitleRect.anchoredPosition.Y, _title.ButtonList.anchoredPosition.Y);

    /// <summary>
    /// The push has to finish before the dialog is on top, and the further 0.2 s lets it settle, so
    /// the caller can click it at once.
    /// </summary>
    private MessagePanel OpenDialog(Button button)
    {
        _fx.Click(button);
        _fx.WaitForPush();
        _fx.Wait(0.2f);
        return Top<MessagePanel>();
    }

    [Fact]
    public void The_first_opening_slides_100_units_and_one_after_a_return_from_the_stage_screen_200_in_the_same_time()
    {
        var rest = (title: 560f, list: -230f);
        // The steps are queued here and run in order by Run, so each lambda sees the panel as it
        // is at its turn. The slide out leaves the title at 660 and the list at -330, and the next
        // opening shifts them by 100 more, to 760 and -430. That is where the 200 units come from;
        // the slide still takes 0.2 s.
        new StepScript(_fx.Host)
            .AddAssert("opening: shifted 100 units out, transparent", () =>
            {
                Assert.Equal((rest.title + 100f, rest.list - 100f), Y);
                Assert.Equal(0f, _title.CanvasGroup.alpha);
                // The panel is not frozen while it slides in.
                Assert.False(_title.IsFreeze);
            })
            .AddSeconds("half the 0.2 s", 0.1f)
            .AddAssert("half way, linearly", () =>
            {
                // Half of 0.2 s puts the title at 560 + 50 = 610. The tolerances allow for frames
                // that do not fall exactly on 0.1 s.
                Assert.Equal(rest.title + 50f, Y.title, 1f);
                Assert.Equal(0.5f, _title.CanvasGroup.alpha, 0.05f);
            })
            .AddSeconds("the rest", 0.1f)
            .AddAssert("at rest and opaque", () => Assert.Equal((rest, 1f), (Y, _title.CanvasGroup.alpha)))
            .AddStep("start the game", () => _fx.Click(_title.StartButton))
            .AddUntilStep("it slides out and asks for the stage screen", () => Manager.IsOpening)
            .AddAssert("slid out by 100, transparent", () => Assert.Equal(((rest.title + 100f, rest.list - 100f), 0f), (Y, _title.CanvasGroup.alpha)))
            .AddStep("the stage screen takes the stack: the title closes", Manager.Pop)
            .AddUntilLoadedStep("that push ends", () => !Manager.IsOpening)
            .AddStep("the stage screen's return opens the title again", () => _fx.PushAndWait(PanelKeys.Title))
            .AddAssert("it starts 200 units out", () => Assert.Equal((rest.title + 200f, rest.list - 200f), Y))
            .AddSeconds("0.2 s", 0.2f)
            .AddAssert("at the same resting places", () => Assert.Equal(rest, Y))
            .Run();
    }

    [Fact]
    public void Start_slides_the_title_out_and_the_stage_screen_takes_its_place()
    {
        _fx.Wait(0.2f);
        _fx.Click(_title.StartButton);
        // The second click lands while the title is leaving. It must not push another stage
        // screen, which the count of 1 below would reveal.
        _fx.Click(_title.StartButton);
        _fx.Host.RunUntilLoaded(() => Manager.Top is SelectStagePanel, what: "the stage screen");

        Assert.Equal(1, Manager.StackCount);
        // A closed title is kept under the cache node and not destroyed, so it can be opened
        // again.
        Assert.Same(Manager.CacheNode, _title.transform.parent);
        Assert.Equal(0f, _title.CanvasGroup.alpha);
    }

    [Fact]
    public void Reset_asks_first_and_a_confirm_stores_0_at_once_while_cancel_changes_nothing()
    {
        _fx.Wait(0.2f);
        // Saved as a value other than 0, so that both the cancel and the confirm leave a visible
        // trace in the file.
        Prefs.SetInt("UnlockLevelIndex", 6);
        Prefs.Save();

        var dialog = OpenDialog(_title.ResetButton);
        Assert.Equal("是否重置所有关卡", dialog.MessageText.text);
        _fx.Click(dialog.CancelButton);
        _fx.Wait(0.2f);
        // A new store reads the file itself, so a change held only in memory would not count.
        Assert.Equal(6, new PreferencesStore(Prefs.Store.FilePath).GetInt("UnlockLevelIndex"));

        dialog = OpenDialog(_title.ResetButton);
        _fx.Click(dialog.ConfirmButton);
        _fx.Wait(0.2f);
        // The fallback of -1 tells a stored 0 from a key that was deleted.
        Assert.Equal(0, new PreferencesStore(Prefs.Store.FilePath).GetInt("UnlockLevelIndex", -1));
        Assert.Same(_title, Manager.Top);
        Assert.False(_title.IsFreeze);
    }

    [Fact]
    public void Coming_soon_shows_confirm_alone_and_the_back_key_asks_before_quitting()
    {
        _fx.Wait(0.2f);
        var dialog = OpenDialog(_title.TestButton);
        Assert.Equal("敬请期待", dialog.MessageText.text);
        Assert.False(dialog.CancelButton.gameObject.activeSelf);
        // The back key closes the message, although it has no cancel button.
        _fx.Back();
        _fx.Wait(0.2f);
        Assert.Same(_title, Manager.Top);

        // Earlier clicks may have sounded too, so only the difference made by the next back press
        // is checked.
        var sounds = AudioManager.Instance.SFXPlayer.oneShotCount;
        _fx.Back();
        _fx.WaitForPush();
        _fx.Wait(0.2f);
        dialog = Top<MessagePanel>();
        Assert.Equal(sounds + 1, AudioManager.Instance.SFXPlayer.oneShotCount);
        Assert.Equal(("确定退出游戏吗？", true), (dialog.MessageText.text, dialog.CancelButton.gameObject.activeSelf));
        _fx.Back();
        // The first press dismisses the question and the second arrives while it is closing. That
        // one must neither quit nor ask again, so the title has to be on top afterwards.
        _fx.Back();
        _fx.Wait(0.2f);
        Assert.False(Application.QuitRequested);
        Assert.Same(_title, Manager.Top);

        _fx.Back();
        _fx.WaitForPush();
        _fx.Wait(0.2f);
        // Only the confirm button asks the application to quit; the back presses above left
        // QuitRequested false.
        _fx.Click(Top<MessagePanel>().ConfirmButton);
        _fx.Wait(0.2f);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Start_without_a_stage_screen_fails_soft_one_line_and_the_title_slides_back_interactive()
    {
        var content = Path.Combine(_fx.DataFolder, "content");
        // A second fixture runs on a copy of the content that lacks the stage screen. As a using
        // variable it ends with the test, before Dispose ends the class's own fixture.
        using var fx = new ScreenFixture(ScreenFixture.ContentWithout(content, PanelKeys.StageSelect));
        fx.Host.LoadScene("Main");
        fx.PushAndWait(PanelKeys.Title);
        var title = Top<TitlePanel>();
        fx.Wait(0.2f);
        // Lines logged while starting are dropped, so the single line expected below belongs to
        // the failed push.
        fx.Log.Lines.Clear();

        fx.Click(title.StartButton);
        // Two clicks must still cost just one line.
        fx.Click(title.StartButton);
        // The failure has to lift the freeze, or the title would stay on screen without reacting.
        fx.Host.RunUntilLoaded(() => !Manager.IsOpening && !title.IsFreeze);
        fx.Wait(0.2f);

        var line = Assert.Single(fx.Log.Lines);
        Assert.Contains(PanelKeys.StageSelect, line);
        Assert.Same(title, Manager.Top);
        Assert.Equal((560f, -230f, 1f), (title.TitleRect.anchoredPosition.Y, title.ButtonList.anchoredPosition.Y, title.CanvasGroup.alpha));
    }
}
