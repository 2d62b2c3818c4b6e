/*
 * Checks that hosts keep their clock, world, preferences, input and scenes apart, although these
 * are reached through static members such as Time and SceneManager. The statics answer for the
 * current host: creating a host makes it current, and so does running its frames, pressing a key
 * on it or calling MakeCurrent. The tests hold hosts one after another, side by side on one thread
 * and on two threads, and read the statics after each switch.
 */
using Engine.Tests.Data;

namespace Engine.Tests.Hosting;

public sealed class HostIsolationTests
{
    private const string BackKey = """
        { "name": "Keys", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ],
          "bindings": [ { "path": "<Keyboard>/escape", "action": "Back" } ] } ] }
        """;

    [Fact]
    public void Hosts_made_in_turn_each_start_from_nothing()
    {
        using (var first = new HeadlessHost())
        {
            // These steps leave traces in the clock, the world, the preferences, the input system
            // and the application settings; the second host is then asked about each.
            first.RunFrames(5);
            _ = new GameObject("Left over");
            Prefs.SetInt("UnlockLevelIndex", 4);
            InputActionAsset.FromJson(BackKey).FindAction("UI/Back", throwIfNotFound: true)!.Enable();
            Application.targetFrameRate = 120;
        }
        Assert.Null(GameHost.Current);

        using var second = new HeadlessHost();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0, second.World.LiveObjectCount);
        Assert.False(Prefs.HasKey("UnlockLevelIndex"));
        Assert.Equal(0, InputSystem.EnabledActionCount);
        // 60 is what a new host starts with; the 120 set above went with the first one.
        Assert.Equal(60, Application.targetFrameRate);
        second.RunFrame();
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void Hosts_side_by_side_on_one_thread_keep_their_own_clock_and_objects()
    {
        using var a = new HeadlessHost();
        var inA = new GameObject("In A");
        using var b = new HeadlessHost();
        // The host made last is current, so this object lands in b's world.
        var inB = new GameObject("In B");
        a.RunFrames(3);
        Assert.Equal(3, Time.frameCount);
        b.RunFrames(5, 0.1f);
        Assert.Equal(5, Time.frameCount);

        a.MakeCurrent();
        Assert.Equal(3, Time.frameCount);
        // Three frames at the default step of 1/60 second give 0.05, untouched by b's five frames
        // of 0.1.
        Assert.Equal(3 / 60.0, Time.time, 1e-6);
        Assert.Same(a.World, World.Current);
        Assert.Equal(1, a.World.LiveObjectCount);
        Assert.Equal(1, b.World.LiveObjectCount);
        Assert.NotSame(inA.scene, inB.scene);

        a.Dispose();
        // Disposing the current host leaves none current even though b is still alive; b becomes
        // current again when it runs its next frame.
        Assert.Null(GameHost.Current);
        b.RunFrame();
        Assert.Equal(6, Time.frameCount);
        Assert.True(inB.IsAlive);
    }

    [Fact]
    public async Task Hosts_on_two_threads_never_see_each_other()
    {
        // The barriers force an overlap: neither thread runs a frame until both hosts exist, and
        // neither reads its counts until both have finished. Without them one host could be gone
        // before the other was made, and the test would prove nothing.
        using var bothMade = new Barrier(2);
        using var bothRan = new Barrier(2);
        int Run(int frames)
        {
            using var host = new HeadlessHost();
            bothMade.SignalAndWait();
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame();
                _ = new GameObject("Frame " + i);
            }
            bothRan.SignalAndWait();
            // Packs both counts into one number: 40 frames and 40 objects give 40 * 1000 + 40 =
            // 40040. A frame or object leaking across the threads would change it.
            return Time.frameCount * 1000 + host.World.LiveObjectCount;
        }
        // LongRunning hints at a thread of its own for each run, so waiting at a barrier does not
        // hold up the thread pool.
        var a = Task.Factory.StartNew(() => Run(40), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run(70), TaskCreationOptions.LongRunning);

        Assert.Equal(40_040, await a);
        Assert.Equal(70_070, await b);
    }

    [Fact]
    public void Input_actions_hear_only_the_host_they_were_enabled_on()
    {
        var heard = new List<string>();
        // Enables the action on whichever host is current, so it has to be called before another
        // host is made or switched to.
        InputAction EnabledBack(string who)
        {
            var back = InputActionAsset.FromJson(BackKey).FindAction("UI/Back", throwIfNotFound: true)!;
            back.performed += _ => heard.Add(who);
            back.Enable();
            return back;
        }
        using var a = new HeadlessHost();
        var backA = EnabledBack("A");
        using var b = new HeadlessHost();
        EnabledBack("B");

        a.PressKey("Keyboard", "escape");
        Assert.Equal(["A"], heard);

        backA.Disable();
        // The key press made a current, so this counts a's actions only; the one on b is still
        // enabled, as the last lines show.
        Assert.Equal(0, InputSystem.EnabledActionCount);
        b.PressKey("Keyboard", "escape");
        Assert.Equal(["A", "B"], heard);
        Assert.Equal(1, InputSystem.EnabledActionCount);
    }

    [Fact]
    public void Each_host_has_its_own_scene_list_and_active_scene()
    {
        using var content = new TempContent()
            .With("Scenes/SceneList.json", """{ "scenes": ["Only"] }""")
            .With("Scenes/Only.scene", """{ "roots": [ { "name": "Lone" } ] }""");
        using var fixtures = new HeadlessHost(TempContent.Fixtures);
        fixtures.LoadScene("Alpha");
        using var other = new HeadlessHost(content.Root);
        Assert.Equal(["Only"], SceneManager.sceneNames);
        // Alpha is in the fixtures' list, but the host made last is current and knows only its own
        // scene.
        Assert.Throws<AssetException>(() => SceneManager.LoadScene("Alpha"));
        other.LoadScene("Only");
        Assert.Equal("Only", SceneManager.GetActiveScene().name);

        // Running a frame makes the fixtures host current again, so the statics below answer for
        // it.
        fixtures.RunFrame();
        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);
        Assert.Contains("Beta", SceneManager.sceneNames);
        Assert.DoesNotContain(SceneManager.GetActiveScene().roots, root => root.name == "Lone");
        Assert.Contains(other.World.ActiveScene.roots, root => root.name == "Lone");
    }

    [Fact]
    public async Task Work_a_host_starts_on_the_thread_pool_sees_that_host()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        // The other host was made last and would be the one seen without this switch.
        host.MakeCurrent();
        var seen = new TaskCompletionSource<GameHost?>();
        ThreadPool.QueueUserWorkItem(_ => seen.SetResult(GameHost.Current));

        // The work runs on a pool thread that made no host itself, so it must get the one that was
        // current when the work was queued.
        Assert.Same(host.Host, await seen.Task);
    }
}
