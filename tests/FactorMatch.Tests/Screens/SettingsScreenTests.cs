/*
 * Opens the settings screen from a started game and compares three things: the controls, the live
 * audio and frame-rate values, and the text of Config.json. Changes act at once but are written
 * only when the screen closes, so tests read the file before and after the close. StartToTitle
 * must run first and OpenSettings next, as each waits out its panel's animation before handing it
 * over. The remaining tests start from different stored files, and the last checks the rounding of
 * memory figures alone.
 */
using System.Numerics;
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The settings screen over the title, after a real start-up: live volumes and frame rate, the save on close.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private string ConfigFile => Path.Combine(_fx.DataFolder, "Config.json");

    private TitlePanel StartToTitle(string? config = null)
    {
        // The file has to exist before Launch loads, because the stored values are to be picked up
        // during start-up. With null nothing is written and the game starts as a fresh install.
        if (config != null)
        {
            File.WriteAllText(ConfigFile, config);
        }
        _fx.Host.LoadScene("Launch");
        _fx.Host.RunUntilLoaded(() => Manager.Top is TitlePanel && !Manager.IsOpening);
        // The push being over does not end the title's slide-in, so this time lets it finish
        // before a test clicks.
        _fx.Wait(0.2f);
        return Top<TitlePanel>();
    }

    private SettingPanel OpenSettings(TitlePanel title)
    {
        _fx.Click(title.SettingButton);
        _fx.WaitForPush();
        // Lets the screen unfold to its full size, so that clicks and slider positions are
        // measured on the final layout.
        _fx.Wait(0.15f);
        return Top<SettingPanel>();
    }

    /// <summary>A press on the slider at <paramref name="fraction"/> of its width.</summary>
    private void PressSlider(Slider slider, float fraction)
    {
        var r = ((RectTransform)slider.transform).WorldRect;
        // Measured from the left edge at mid-height: a fraction of 0.25 lands a quarter along,
        // which the volume test reads back as 25 on a scale of 100.
        var at = CanvasSpace.ToView(new Vector2(r.x + (r.width * fraction), r.center.Y));
        _fx.Host.PointerDown(at);
        _fx.Host.PointerUp(at);
        _fx.Host.FlushInput();
    }

    [Fact]
    public void Volumes_and_frame_rate_change_live_and_reach_the_file_only_when_the_screen_closes()
    {
        var title = StartToTitle();
        // The clip is not there as soon as the title is, so the test waits for it. Without the
        // wait, the closing comparison could hold null.
        _fx.Host.RunUntilLoaded(() => AudioManager.Instance.BGMPlayer.clip != null, what: "the title music");
        var music = AudioManager.Instance.BGMPlayer.clip;
        SettingPanel settings = null!;
        new StepScript(_fx.Host)
            .AddStep("open the settings", () => settings = OpenSettings(title))
            .AddAssert("unfolded, showing the stored volumes and the 60 marked", () =>
            {
                Assert.Equal(new Vector2(920f, 1480f), settings.Content.sizeDelta);
                Assert.Equal(("100", "100"), (settings.Volumes.bgmNumber.text, settings.Volumes.sfxNumber.text));
                // The marker shows the choice by being a child of the chosen button, so its parent
                // tells which rate is selected.
                Assert.Same(settings.FrameRate.fps60.transform, settings.FrameRate.marker.parent);
                Assert.Matches("^[0-9]+M$", settings.Memory.all.text);
                Assert.Matches("^[0-9]+M$", settings.Memory.managed.text);
            })
            .AddStep("music to a quarter", () => PressSlider(settings.Volumes.bgm, 0.25f))
            .AddStep("effects to three quarters", () => PressSlider(settings.Volumes.sfx, 0.75f))
            .AddAssert("heard at once, the figures follow, the file is untouched", () =>
            {
                Assert.Equal((25f, 75f), (AudioManager.Instance.BGMVolume, AudioManager.Instance.SFXVolume));
                Assert.Equal(("25", "75"), (settings.Volumes.bgmNumber.text, settings.Volumes.sfxNumber.text));
                Assert.Equal("", File.ReadAllText(ConfigFile));
            })
            .AddStep("choose 120", () => _fx.Click(settings.FrameRate.fps120))
            .AddAssert("the frame rate is 120 at once, the marker moves under 120", () =>
            {
                Assert.Equal((120, 120), (Application.targetFrameRate, settings.TargetFrameRate));
                // The parent changes at once while the position follows over 0.15 s, so the place
                // is checked only after that time.
                Assert.Same(settings.FrameRate.fps120.transform, settings.FrameRate.marker.parent);
            })
            .AddSeconds("the marker's 0.15 s", 0.15f)
            .AddAssert("it sits on 120", () => Assert.Equal(settings.FrameRate.fps120.transform.position.X, settings.FrameRate.marker.position.X, 0.01f))
            .AddStep("choose 120 again", () => _fx.Click(settings.FrameRate.fps120))
            .AddAssert("no tween", () => Assert.Equal(0, _fx.Host.World.RunningTweenCount))
            .AddStep("the back key", _fx.Back)
            .AddAssert("does nothing here", () => Assert.Same(settings, Manager.Top))
            .AddStep("close, twice quickly", () => { _fx.Click(settings.CloseButton); _fx.Click(settings.CloseButton); })
            .AddSeconds("the fold", 0.15f)
            .AddAssert("saved in order, compact; the title is back without a new slide-in or music", () =>
            {
                // The whole text is compared, which fixes the key order and the absence of spaces
                // as well as the values. The second quick click on close must not disturb this
                // result.
                Assert.Equal("""{"BGMVolume":25,"SFXVolume":75,"TargetFrameRate":120}""", File.ReadAllText(ConfigFile));
                Assert.Same(title, Manager.Top);
                // The title was only covered, so it must take input again at full alpha and with
                // the same clip, not replay its opening.
                Assert.False(title.IsFreeze);
                Assert.Equal(1f, title.CanvasGroup.alpha);
                Assert.Same(music, AudioManager.Instance.BGMPlayer.clip);
            })
            .Run();
    }

    [Fact]
    public void A_fresh_install_closing_the_screen_untouched_writes_exactly_the_three_defaults()
    {
        var title = StartToTitle();
        var settings = OpenSettings(title);
        _fx.Click(settings.CloseButton);
        _fx.Wait(0.2f);

        // SkipStartupLogo is absent because it was neither stored nor changed here; the untouched
        // controls supply the other three.
        Assert.Equal("""{"BGMVolume":100,"SFXVolume":100,"TargetFrameRate":60}""", File.ReadAllText(ConfigFile));
    }

    [Fact]
    public void The_logo_switch_shows_what_is_stored_and_a_change_joins_the_file_at_the_next_close()
    {
        // Two settings are left out on purpose, so that the close has to fill them in.
        var title = StartToTitle("""{"SkipStartupLogo":true,"BGMVolume":35}""");
        var settings = OpenSettings(title);
        Assert.True(settings.SkipStartupLogoToggle.isOn);
        Assert.Equal(("35", 35f), (settings.Volumes.bgmNumber.text, settings.Volumes.bgm.value));

        _fx.Click(settings.SkipStartupLogoToggle);
        // The switch has been clicked but the screen is still open, so the file must read as it
        // did at the start.
        Assert.Equal("""{"SkipStartupLogo":true,"BGMVolume":35}""", File.ReadAllText(ConfigFile));
        _fx.Click(settings.CloseButton);
        _fx.Wait(0.2f);

        // The stored 35 survives, the missing effects volume and frame rate come out as 100 and
        // 60, and the logo key stays in front.
        Assert.Equal("""{"SkipStartupLogo":false,"BGMVolume":35,"SFXVolume":100,"TargetFrameRate":60}""", File.ReadAllText(ConfigFile));
    }

    [Fact]
    public void A_stored_frame_rate_off_the_three_marks_no_button_and_goes_back_unchanged()
    {
        var title = StartToTitle("""{"TargetFrameRate":75,"SkipStartupLogo":true}""");
        var settings = OpenSettings(title);
        Assert.Equal(75, Application.targetFrameRate);
        // With 75 there is no matching button, so the marker stays under the content box and the
        // stored rate is written back as it was.
        Assert.Same(settings.Content, settings.FrameRate.marker.parent);

        _fx.Click(settings.CloseButton);
        _fx.Wait(0.2f);

        Assert.Contains("\"TargetFrameRate\":75", File.ReadAllText(ConfigFile));
    }

    /// <summary>
    /// A megabyte is 1048576 bytes and the remainder is dropped: 1048575 gives 0, and 5 * 1048576 +
    /// 1 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0L, "0M")]
    [InlineData(1048575L, "0M")]
    [InlineData(1048576L, "1M")]
    [InlineData(5L * 1048576 + 1, "5M")]
    public void Memory_figures_are_whole_megabytes_cut_down(long bytes, string shown) => Assert.Equal(shown, SettingPanel.Megabytes(bytes));
}
