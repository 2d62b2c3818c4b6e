/*
 * Runs the game from the launch scene to the open title and checks the order of events, the
 * settings applied, the logo's timing and the text and pictures prepared for the first screen. A
 * test that needs settings writes Config.json into the fixture's data folder before it loads the
 * launch scene, because the start reads the file. StartToTitle records one sample for each check
 * of its wait condition; the other tests wait for "Main" or the title and measure engine time.
 */
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The first scene to the open title, with the game's own scenes and files.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private string ConfigFile => Path.Combine(_fx.DataFolder, "Config.json");

    private sealed record Moment(int frame, string scene, bool manager, UIPanel? top);

    /// <summary>Starts at "Launch" and samples each frame until the title has opened.</summary>
    private List<Moment> StartToTitle()
    {
        var moments = new List<Moment>();
        _fx.Host.LoadScene("Launch");
        // The sample is taken inside the wait condition, so nothing between two checks is missed.
        // The manager does not exist at first, hence the null-conditional reads, and the IsOpening
        // check keeps sampling until the title's push has ended.
        _fx.Host.RunUntilLoaded(() =>
        {
            var manager = GameObject.FindFirstObjectByType<UIManager>();
            moments.Add(new Moment(Time.frameCount, SceneManager.GetActiveScene().name, manager != null, manager?.Top));
            return manager?.Top is TitlePanel && !manager.IsOpening;
        });
        return moments;
    }

    [Fact]
    public void A_first_start_applies_the_defaults_loads_Main_then_makes_the_manager_and_opens_the_title()
    {
        // Set to something other than the default, so that the 60 expected below proves the start
        // applied it.
        Application.targetFrameRate = 30;
        var moments = StartToTitle();

        // The defaults are used but not written: a first start leaves the file empty.
        Assert.Equal("", File.ReadAllText(ConfigFile));
        Assert.Equal((100f, 100f, 60), (AudioManager.Instance.BGMVolume, AudioManager.Instance.SFXVolume, Application.targetFrameRate));
        // FindIndex gives -1 when nothing matches. The check main > 0 therefore demands both that
        // "Main" came and that at least one sample preceded it, and manager >= main also rules out
        // a missing manager.
        var main = moments.FindIndex(m => m.scene == "Main");
        var manager = moments.FindIndex(m => m.manager);
        Assert.True(main > 0 && manager >= main, $"Main at sample {main}, the manager at {manager}");
        Assert.All(moments.Take(main), m => Assert.Equal("Launch", m.scene));
        Top<TitlePanel>();
        Assert.Equal(1, Manager.StackCount);
        // The music is loaded in the background and may arrive after the title has opened, so it
        // gets a wait of its own.
        _fx.Host.RunUntilLoaded(() => AudioManager.Instance.BGMPlayer.clip != null, what: "the title music");
        Assert.Equal("Assets/05.Audio Clip/BGM/BGM1.mp3", AudioManager.Instance.BGMPlayer.clip!.key);
    }

    [Fact]
    public void Stored_settings_apply_from_the_first_frame_of_Main()
    {
        // The three values differ from the defaults 100, 100 and 60, so none of them can pass by
        // accident.
        File.WriteAllText(ConfigFile, """{"BGMVolume":35,"SFXVolume":20,"TargetFrameRate":120,"SkipStartupLogo":true}""");
        _fx.Host.LoadScene("Launch");
        // The wait ends as soon as "Main" is active, so the values are read before further frames
        // could correct them.
        _fx.Host.RunUntilLoaded(() => SceneManager.GetActiveScene().name == "Main");

        Assert.Equal((35f, 20f, 120), (AudioManager.Instance.BGMVolume, AudioManager.Instance.SFXVolume, Application.targetFrameRate));
    }

    [Fact]
    public void The_logo_holds_Main_back_no_longer_than_its_own_display_time_and_a_press_skips_it()
    {
        _fx.Host.LoadScene("Launch");
        var logo = GameObject.FindFirstObjectByType<StartupLogo>()!;
        var start = Time.time;
        _fx.Host.RunUntilLoaded(() => SceneManager.GetActiveScene().name == "Main");
        var waited = Time.time - start;
        // The upper bound shows that loading runs while the logo is up: a load that began only
        // afterwards would add its time. With a display time of 2 s, the accepted range would be
        // 1.95 to 2.1 s.
        Assert.InRange(waited, logo.DisplaySeconds - 0.05f, logo.DisplaySeconds + 0.1f);

        _fx.Host.LoadScene("Launch");
        start = Time.time;
        // A few frames let the logo come up first, so the press in the middle of the view meets
        // it.
        _fx.Host.RunFrames(3);
        _fx.Host.PointerDown(new System.Numerics.Vector2(540f, 960f));
        _fx.Host.PointerUp(new System.Numerics.Vector2(540f, 960f));
        _fx.Host.RunUntilLoaded(() => SceneManager.GetActiveScene().name == "Main");
        Assert.True(Time.time - start < 0.5f, $"a press let Main in after {Time.time - start} s");
    }

    [Fact]
    public void With_the_logo_switched_off_Main_comes_in_as_soon_as_it_has_loaded()
    {
        File.WriteAllText(ConfigFile, """{"SkipStartupLogo":true}""");
        _fx.Host.LoadScene("Launch");
        _fx.Host.RunFrame();
        // The pattern is false both when there is no logo object and when there is one that is
        // inactive; either is fine here.
        Assert.False(GameObject.FindFirstObjectByType<StartupLogo>() is { gameObject.activeInHierarchy: true });
        var start = Time.time;

        _fx.Host.RunUntilLoaded(() => SceneManager.GetActiveScene().name == "Main");

        Assert.True(Time.time - start < 0.3f, $"Main came after {Time.time - start} s");
    }

    [Fact]
    public async Task What_the_first_screen_is_read_to_draw_ahead_holds_every_character_and_size_the_title_shows()
    {
        File.WriteAllText(ConfigFile, """{"SkipStartupLogo":true}""");
        var options = _fx.Host.Host.Options;
        // Worked out before the scene is loaded, so the result cannot lean on anything the title
        // has already drawn.
        var ahead = await GameSetUp.FirstScreen(options, GameSetUp.LaunchScene);
        _fx.Host.LoadScene(GameSetUp.LaunchScene);
        // Waiting for full opacity means that the draw list compared below is that of the settled
        // title.
        _fx.Host.RunUntilLoaded(() => GameObject.FindFirstObjectByType<UIManager>()?.Top is TitlePanel { CanvasGroup.alpha: >= 1f }, what: "the title slid in");

        var drawn = 0;
        foreach (var item in _fx.Host.Host.DrawList.Items)
        {
            if (item.Kind != DrawKind.Glyphs)
            {
                continue;
            }
            // Text without a font of its own uses the default font, on the drawn side as well as
            // the prepared one. Both are resolved to a path first, so that they can match.
            var file = item.Font?.fullPath ?? options.DefaultFontPath;
            var texts = ahead.Texts.Where(t => (t.FontPath ?? options.DefaultFontPath) == file).ToList();
            // Pixel sizes are computed floats, so they match within 0.01 px and not exactly.
            Assert.Contains(texts, t => t.ViewPixels.Any(px => MathF.Abs(px - item.FontPixels) < 0.01f));
            foreach (var g in _fx.Host.Host.DrawList.Glyphs(in item))
            {
                // Control characters and the space leave no visible mark, so they need not be
                // prepared.
                Assert.True(g.Codepoint <= ' ' || texts.Any(t => t.Codepoints.Contains(g.Codepoint)), $"'{char.ConvertFromUtf32(g.Codepoint)}' at {item.FontPixels} px was not read ahead");
                drawn++;
            }
        }
        // Without this lower limit, a title that drew no text would pass, as the loop would have
        // nothing to check.
        Assert.True(drawn > 20, $"the title drew {drawn} glyphs");
        Assert.Contains(Path.GetFullPath(Path.Combine(options.ContentRoot, "Assets/01.Sprites/UI/Title.png")), ahead.Pictures);
    }
}
