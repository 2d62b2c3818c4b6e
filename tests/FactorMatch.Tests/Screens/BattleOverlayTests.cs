/*
 * Drives the battle overlay and the level preview with clicks and the back key on a ScreenFixture
 * host, then checks the panel stack, the menu and the active scene. The overlay tests begin with
 * PlayLevel1, which goes through the scene loader; the preview test starts from Main. Pushing,
 * folding and loading take frames, so the tests wait after such a step before they look at the top
 * panel.
 */
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The battle overlay over a level: its menu, the confirmed exit, and the level preview dialog.</summary>
public sealed class BattleOverlayTests : IDisposable
{
    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private BattlePanel PlayLevel1()
    {
        _fx.Host.LoadScene("Main");
        // This wait covers only the loader's own push. The loader then brings up Level1 and the
        // overlay, which the next wait is for.
        _fx.PushAndWait(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Level1", PanelKeys.Battle), true);
        _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, what: "the battle overlay");
        return Top<BattlePanel>();
    }

    [Fact]
    public void The_menu_unfolds_and_folds_and_the_back_key_does_nothing()
    {
        var overlay = PlayLevel1();
        var music = AudioManager.Instance.BGMPlayer;
        _fx.Host.RunUntilLoaded(() => music.clip?.key == "Assets/05.Audio Clip/BGM/Battle.mp3", what: "the battle music");
        Assert.False(overlay.OptionPanel.activeSelf);
        // The back key is tried with the menu folded here and unfolded below: it must neither
        // close the overlay nor fold the menu.
        _fx.Back();
        Assert.Same(overlay, Manager.Top);
        _fx.Click(ButtonAt(overlay, "Menu"));
        Assert.True(overlay.OptionPanel.activeSelf);
        _fx.Back();
        Assert.True(overlay.OptionPanel.activeSelf);
        Assert.Same(overlay, Manager.Top);
        _fx.Click(ButtonAt(overlay, "Options/Box/Return"));
        Assert.False(overlay.OptionPanel.activeSelf);
    }

    [Fact]
    public void Settings_open_over_the_overlay_and_close_back_to_it_with_the_menu_still_unfolded_while_the_level_runs_on()
    {
        var overlay = PlayLevel1();
        // Taken before the menu opens, so IsAlive later tells whether this very level survived; a
        // reloaded scene would hold another object.
        var level = GameObject.FindFirstObjectByType<LevelMoves>()!;
        _fx.Click(ButtonAt(overlay, "Menu"));
        _fx.Click(ButtonAt(overlay, "Options/Box/Setting"));
        _fx.WaitForPush();
        var settings = Top<SettingPanel>();
        Assert.Equal(2, Manager.StackCount);
        _fx.Wait(0.3f);
        _fx.Click(settings.CloseButton);
        _fx.Wait(0.3f);
        Assert.Same(overlay, Manager.Top);
        Assert.False(overlay.IsFreeze);
        Assert.True(overlay.OptionPanel.activeSelf);
        Assert.True(level.IsAlive);
    }

    [Fact]
    public void Cancelling_the_exit_leaves_the_level_running_and_confirming_goes_back_to_the_stage_screen()
    {
        var overlay = PlayLevel1();
        var level = GameObject.FindFirstObjectByType<LevelMoves>()!;
        _fx.Click(ButtonAt(overlay, "Menu"));
        _fx.Click(ButtonAt(overlay, "Options/Box/ExitStage"));
        _fx.WaitForPush();
        var dialog = Top<MessagePanel>();
        _fx.Wait(0.2f);
        Assert.Equal("是否退出当前关卡？", dialog.MessageText.text);
        _fx.Click(dialog.CancelButton);
        _fx.Wait(0.2f);
        Assert.Same(overlay, Manager.Top);
        Assert.True(overlay.OptionPanel.activeSelf);
        Assert.True(level.IsAlive);

        // Cancelling left the menu unfolded, so the exit button can be clicked again without going
        // through Menu.
        _fx.Click(ButtonAt(overlay, "Options/Box/ExitStage"));
        _fx.WaitForPush();
        _fx.Wait(0.2f);
        _fx.Click(Top<MessagePanel>().ConfirmButton);
        _fx.Host.RunUntilLoaded(() => Manager.Top is SelectStagePanel, what: "the stage screen");
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        // One panel means that the dialog and the overlay have both left the stack, with only the
        // stage screen on it.
        Assert.Equal(1, Manager.StackCount);
        Assert.False(level.IsAlive);
        Assert.False(overlay.OptionPanel.activeSelf);
    }

    [Fact]
    public void The_level_preview_names_the_level_starts_it_and_ignores_a_second_close_while_folding()
    {
        _fx.Host.LoadScene("Main");
        // The argument 3 is the level's number: it gives the title checked below and later the
        // scene "Level3".
        _fx.PushAndWait(PanelKeys.LevelPreView, 3, true);
        var preview = Top<LevelPreView>();
        Assert.Equal("第3关", preview.m_LevelName.text);
        _fx.Wait(0.2f);
        var open = preview.Content.sizeDelta;
        Assert.True(open.Y > 0f);
        _fx.Click(preview.CloseButton);
        // The click has begun the fold and frozen the panel, so this second request to close
        // arrives in the middle of it and must change nothing.
        _fx.Back();
        Assert.True(preview.IsFreeze);
        _fx.Wait(0.3f);
        Assert.Equal(0, Manager.StackCount);

        _fx.PushAndWait(PanelKeys.LevelPreView, 3, true);
        // Only the width is compared, because the panel has just been pushed and its height has
        // not had the 0.2 s it was given the first time.
        Assert.Equal(open.X, preview.Content.sizeDelta.X);
        _fx.Wait(0.2f);
        _fx.Click(preview.m_StartButton);
        _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, what: "the battle overlay over Level3");
        Assert.Equal("Level3", SceneManager.GetActiveScene().name);
    }
}
