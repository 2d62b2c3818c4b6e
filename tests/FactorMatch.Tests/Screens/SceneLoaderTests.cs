/*
 * Runs SceneLoaderPanel against real scenes and checks its order of work: load, hold the scene
 * until a minimum time, activate it, fade out, then open the target panel. Tests push the loader
 * with a scene name and a panel key, then step frames until the stack or the active scene reaches
 * the expected state. A delta of 0 lets loading go on while game time stands still, which
 * separates "loaded" from "allowed to activate". Further tests close the loader early, give it a
 * wrong argument or name an unknown scene.
 */
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The scene loader with the game's own "Main" scene and panels.</summary>
public sealed class SceneLoaderTests : IDisposable
{
    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// One frame's state copied out, since the loader and the stack go on changing after it is
    /// taken.
    /// </summary>
    private sealed record FrameSeen(double time, float progress, Scene scene, UIPanel? top, float loaderAlpha);

    [Fact]
    public void Progress_climbs_to_1_the_scene_waits_for_the_floor_and_the_target_opens_after_activation_and_fade_out()
    {
        _fx.Host.LoadScene("Main");
        // The loader loads "Main" over "Main", so the name cannot show the switch; only the scene
        // object can.
        var first = SceneManager.GetActiveScene();
        var frames = new List<FrameSeen>();
        SceneLoaderPanel loader = null!;

        _fx.PushAndWait(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Main", PanelKeys.Message));
        loader = Top<SceneLoaderPanel>();
        var start = Time.time;
        // The condition also records: each time it is checked it adds a snapshot, and it ends the
        // run once the target is on top.
        _fx.Host.RunUntilLoaded(() =>
        {
            frames.Add(new FrameSeen(Time.time, loader.Progress.value, SceneManager.GetActiveScene(), Manager.Top, loader.CanvasGroup.alpha));
            return Manager.Top is MessagePanel;
        });

        var progress = frames.Select(f => f.progress).ToList();
        // Comparing with a sorted copy proves that progress never falls, while equal neighbouring
        // values are still accepted.
        Assert.Equal(progress.Order(), progress);
        var switched = frames.FindIndex(f => f.scene != first);
        var opened = frames.FindIndex(f => f.top is MessagePanel);
        // FindIndex gives -1 when nothing matches, so switched > 0 rejects both a missing switch
        // and one already made in the first snapshot.
        Assert.True(switched > 0 && opened > switched, $"scene switched at frame {switched}, target opened at {opened}");
        Assert.Equal("Main", frames[switched].scene.name);
        Assert.Equal(1f, frames[switched].progress);
        // The 1e-4 s of slack absorbs rounding in the clock, so a switch exactly on the floor
        // passes.
        Assert.True(frames[switched].time - start >= SceneLoaderPanel.MinLoadSeconds - 1e-4, $"activated {frames[switched].time - start} s after the load began");
        Assert.All(frames.Take(switched), f => Assert.Same(loader, f.top));
        // Alpha 0 in the frame where the target appears means that the fade-out had finished
        // before the target opened.
        Assert.Equal(0f, frames[opened].loaderAlpha);
        Assert.Equal(1, Manager.StackCount);
        Assert.Same(Manager.CacheNode, loader.transform.parent);
        Assert.Equal("", Top<MessagePanel>().MessageText.text);
    }

    [Fact]
    public void A_slow_frame_still_holds_activation_until_the_floor()
    {
        _fx.Host.LoadScene("Main");
        var first = SceneManager.GetActiveScene();
        _fx.PushAndWait(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Main", PanelKeys.Message));
        var start = Time.time;
        // Real time passes so the file is read and parsed, but the game clock stands still.
        _fx.Host.RunUntilLoaded(() => Top<SceneLoaderPanel>().Progress.value >= 1f, deltaSeconds: 0f);
        // Twenty frames of zero length add no game time, so a hold that counted frames instead of
        // seconds would let the scene in here.
        _fx.Host.RunFrames(20, 0f);
        Assert.Same(first, SceneManager.GetActiveScene());

        _fx.Host.RunUntil(() => SceneManager.GetActiveScene() != first, maxFrames: 20);
        Assert.True(Time.time - start >= SceneLoaderPanel.MinLoadSeconds - 1e-4);
    }

    /// <summary>A loader closed by a push with close-others at each of its steps: the load it held back must not block the next.</summary>
    [Theory]
    [InlineData("during its fade-in")]
    [InlineData("while its scene is held back")]
    [InlineData("once its scene is in, before the fade-out")]
    public void A_loader_closed_at_any_step_leaves_no_load_behind_and_pops_nothing_else(string when)
    {
        _fx.Host.LoadScene("Main");
        // The title cached, so that the push which closes the loader completes inside the call.
        _fx.PushAndWait(PanelKeys.Title);
        Manager.Pop();
        // Gives the loader a panel beneath it, so the closing push has more than the loader to
        // clear away.
        _fx.PushAndWait(PanelKeys.Message);
        _fx.PushAndWait(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Level1", PanelKeys.Battle));
        var loader = Top<SceneLoaderPanel>();
        if (when == "while its scene is held back")
        {
            // The game clock stands still, so the floor holds the loaded scene back.
            _fx.Host.RunUntilLoaded(() => loader.Progress.value >= 1f, what: when, deltaSeconds: 0f);
        }
        else if (when != "during its fade-in")
        {
            _fx.Host.RunUntilLoaded(() => SceneManager.GetActiveScene().name == "Level1", what: when);
        }
        // Confirms that the loader is still open at the chosen step; had it finished already, the
        // case would test nothing.
        Assert.Same(loader, Manager.Top);
        _fx.PushAndWait(PanelKeys.Title, null, true);
        // Gives leftover work of the closed loader a few frames to run. If it still popped a
        // panel, the title would be the one lost.
        _fx.Host.RunFrames(3);
        Assert.IsType<TitlePanel>(Manager.Top);

        // A second load must get through. If the first one's held-back scene still blocked
        // loading, the wait below would run out of its 600 frames.
        _fx.PushAndWait(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Level2", PanelKeys.Battle), true);
        _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, maxFrames: 600, what: $"Level2 after a loader closed {when}");
        Assert.Equal("Level2", SceneManager.GetActiveScene().name);
        Assert.Equal(1, Manager.StackCount);
        Assert.DoesNotContain("Arg is null", _fx.Log.Lines);
    }

    [Fact]
    public void Without_an_argument_the_loader_logs_and_closes_leaving_closed_panels_closed()
    {
        _fx.PushAndWait(PanelKeys.Message);
        // A value of the wrong type counts as no argument. The push closes the message panel and
        // the loader then closes itself, which leaves the stack at 0.
        _fx.PushAndWait(PanelKeys.SceneLoader, "not an argument record", closeOther: true);
        _fx.Host.RunFrames(2);

        Assert.Equal(0, Manager.StackCount);
        Assert.Contains("Arg is null", _fx.Log.Lines);
    }

    [Fact]
    public void A_scene_the_game_does_not_know_costs_one_line_and_lands_on_the_title_in_a_fresh_Main()
    {
        _fx.Host.LoadScene("Main");
        var first = SceneManager.GetActiveScene();
        // Start-up lines are dropped so that Assert.Single counts only what the failed load
        // writes.
        _fx.Log.Lines.Clear();

        _fx.PushAndWait(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Level999", PanelKeys.Battle), closeOther: true);
        _fx.Host.RunUntilLoaded(() => Manager.Top is TitlePanel && !Manager.IsOpening);

        var line = Assert.Single(_fx.Log.Lines);
        Assert.Contains("Level999", line);
        // Both scenes are called "Main", so a different object is the proof that it was loaded
        // anew.
        Assert.NotSame(first, SceneManager.GetActiveScene());
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(1, Manager.StackCount);
    }
}
