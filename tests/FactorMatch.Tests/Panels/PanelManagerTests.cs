/*
 * Drives UIManager through pushes and pops of small recording panels and compares the exact order
 * of their life-cycle calls. A first push freezes the top, loads the template over some frames and
 * then creates and opens the panel; IsOpening guards that whole time and other pushes are dropped.
 * A pop closes the top, parks it under the cache node and unfreezes the panel below, and a later
 * push of the parked panel opens it inside the call. TakeLog returns and clears a shared log, so
 * each check covers only the calls since the last one.
 */
using Engine;
using FactorMatch.Tests.Services;
using Match3;
using static FactorMatch.Tests.Panels.PanelFixture;

namespace FactorMatch.Tests.Panels;

/// <summary>The panel life-cycle as the manager drives it, on three small recording panels.</summary>
public sealed class PanelManagerTests : IDisposable
{
    private readonly PanelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static UIPanel Panel(string key)
    {
        // Panel objects carry the file name of their template, so "Panels/A.prefab" is looked up
        // as "A". The view node is tried before the cache node, and a panel under neither makes
        // the lookup throw.
        var name = Path.GetFileNameWithoutExtension(key);
        return Manager.ViewNode.Find(name)?.gameObject.GetComponent<UIPanel>()
            ?? Manager.CacheNode.Find(name)!.gameObject.GetComponent<UIPanel>()!;
    }

    [Fact]
    public void First_push_creates_then_opens_a_cached_push_completes_inside_the_call_and_pop_recycles()
    {
        // A plain object is enough, since the check below is that the panel receives this very
        // instance.
        var args = new object();
        new StepScript(_fx.Host)
            .AddStep("push A", () => Manager.Push(A, args))
            .AddAssert("loading: guard set, nothing created yet", () => Manager.IsOpening && Log.Count == 0)
            .AddUntilLoadedStep("A opens", () => !Manager.IsOpening)
            .AddAssert("A created then opened, no unfreeze for a panel never frozen", () => Assert.Equal(["A.OnCreat", "A.OnOpen"], TakeLog()))
            .AddAssert("A is the unfrozen, active top under the view node with its arguments", () =>
            {
                Assert.Same(Panel(A), Top);
                Assert.Same(args, Top.LastArguments);
                Assert.Same(Manager.ViewNode, Top.transform.parent);
                Assert.True(Top.gameObject.activeInHierarchy && !Top.IsFreeze && Top.CanvasGroup.interactable);
            })
            .AddStep("push B over A", () => _fx.PushAndWait(B))
            .AddAssert("A froze (stays visible), B created and opened", () =>
            {
                Assert.Equal(["A.OnFreeze", "B.OnCreat", "B.OnOpen"], TakeLog());
                var a = Panel(A);
                // A frozen panel stays visible and still blocks raycasts, so clicks on it do not
                // fall through to what lies behind; it just stops being interactable.
                Assert.True(a.IsFreeze && !a.CanvasGroup.interactable && a.CanvasGroup.blocksRaycasts && a.gameObject.activeInHierarchy);
                // The last child is drawn over its siblings, so the top of the stack must also be
                // last under the view node.
                Assert.Same(Top.transform, Manager.ViewNode.GetChild(Manager.ViewNode.childCount - 1));
            })
            .AddStep("pop B", Manager.Pop)
            .AddAssert("B closed, parked inactive under the cache node, recycled; A unfrozen", () =>
            {
                Assert.Equal(["B.OnClose", "B.OnRecycle", "A.OnUnfreeze"], TakeLog());
                var b = Panel(B);
                Assert.Same(Manager.CacheNode, b.transform.parent);
                Assert.False(b.gameObject.activeSelf);
            })
            .AddStep("push B again, cached", () => Manager.Push(B))
            .AddAssert("it opened inside the call, without a second OnCreat", () =>
            {
                // No frame has run since the push, so a false guard here means that the cached
                // panel needed no load.
                Assert.False(Manager.IsOpening);
                Assert.Equal(["A.OnFreeze", "B.OnOpen"], TakeLog());
            })
            .AddStep("pop twice more than there is", () => { Manager.Pop(); Manager.Pop(); Manager.Pop(); })
            .AddAssert("a pop on an empty stack does nothing", () => Assert.Equal(0, Manager.StackCount))
            .Run();
    }

    [Fact]
    public void Close_others_over_two_panels_pops_top_first_each_unfreezing_the_next_then_opens()
    {
        _fx.PushAndWait(A);
        _fx.PushAndWait(B);
        TakeLog();

        // B freezes when the push starts, and nothing closes until C has been created. Then B is
        // popped, which unfreezes A for a moment, A is popped in turn, and C opens last on an
        // empty stack.
        _fx.PushAndWait(C, closeOther: true);

        Assert.Equal(
            ["B.OnFreeze", "C.OnCreat", "B.OnClose", "B.OnRecycle", "A.OnUnfreeze", "A.OnClose", "A.OnRecycle", "C.OnOpen"],
            TakeLog());
        Assert.Equal(1, Manager.StackCount);
        // Closed panels are kept for reuse: A and B are now both parked here.
        Assert.Equal(2, Manager.CacheNode.childCount);
    }

    [Fact]
    public void Pushing_a_panel_already_on_the_stack_opens_nothing_and_leaves_the_top_frozen()
    {
        _fx.PushAndWait(A);
        _fx.PushAndWait(B);
        TakeLog();

        foreach (var closeOther in new[] { false, true })
        {
            // The first pass freezes B before the push comes to nothing. In the second pass B is
            // already frozen, so nothing is logged, and asking to close the others must not pop
            // any panel either.
            Manager.Push(A, null, closeOther);

            Assert.False(Manager.IsOpening);
            Assert.Equal(2, Manager.StackCount);
            Assert.True(Top.IsFreeze);
            Assert.Equal(closeOther ? [] : ["B.OnFreeze"], TakeLog());
        }
    }

    [Fact]
    public void A_pop_during_a_pending_push_acts_at_once_and_the_new_panel_lands_on_the_unfrozen_top()
    {
        _fx.PushAndWait(A);
        _fx.PushAndWait(B);
        TakeLog();

        new StepScript(_fx.Host)
            .AddStep("push C (loading) and pop at once", () => { Manager.Push(C); Manager.Pop(); })
            .AddAssert("B froze, then was popped; A unfrozen while C still loads", () =>
            {
                Assert.True(Manager.IsOpening);
                // B was frozen by the push and is not unfrozen on its way out. The pop does not
                // wait for the load or cancel it.
                Assert.Equal(["B.OnFreeze", "B.OnClose", "B.OnRecycle", "A.OnUnfreeze"], TakeLog());
            })
            .AddUntilLoadedStep("C opens", () => !Manager.IsOpening)
            .AddAssert("C on top of A, and A is not frozen again", () =>
            {
                Assert.Equal(["C.OnCreat", "C.OnOpen"], TakeLog());
                Assert.Equal(2, Manager.StackCount);
                // The push froze its top when it began, and that was B. A became the top only
                // afterwards, so it stays unfrozen under C.
                Assert.False(Panel(A).IsFreeze);
            })
            .Run();
    }

    [Fact]
    public void A_push_asked_for_while_another_loads_is_dropped_without_any_effect()
    {
        _fx.PushAndWait(A);
        TakeLog();

        Manager.Push(B);
        // Dropped although it asks to close the others: A must stay open, and C must not be loaded
        // later, which the extra frames and the IsCached check confirm.
        Manager.Push(C, null, true);
        _fx.Host.RunUntilLoaded(() => !Manager.IsOpening);
        _fx.Host.RunFrames(3);

        Assert.Equal(["A.OnFreeze", "B.OnCreat", "B.OnOpen"], TakeLog());
        Assert.False(Manager.IsCached(C));
    }

    [Fact]
    public void Pushes_from_inside_OnOpen_are_ignored_and_pops_there_act_at_once()
    {
        _fx.PushAndWait(A);
        _fx.PushAndWait(B);
        // B is popped first so that it is cached. The push below then runs OnOpen inside the call,
        // and the whole log can be checked without running frames.
        Manager.Pop();
        TakeLog();
        var a = Top;
        var b = (RecordingPanel)Panel(B);
        // Runs while B is opening, so the guard is still set and the push of C is ignored. The pop
        // is not guarded and closes B itself, which leaves A on top.
        b.DuringOpen = () =>
        {
            Manager.Push(C);
            Manager.Pop();
        };

        Manager.Push(B);

        Assert.Equal(["A.OnFreeze", "B.OnOpen", "B.OnClose", "B.OnRecycle", "A.OnUnfreeze"], TakeLog());
        Assert.False(Manager.IsCached(C));
        Assert.Same(a, Top);
    }

    [Fact]
    public void Freezing_to_the_state_a_panel_has_calls_nothing_and_a_self_frozen_panel_is_unfrozen_before_its_next_open()
    {
        _fx.PushAndWait("Panels/Placed.prefab");
        var placed = Top;
        Assert.Equal(["Placed.OnCreat", "Placed.OnOpen"], TakeLog());
        // Never frozen, so the first opening left the template's interactable flag alone.
        Assert.False(placed.CanvasGroup.interactable);

        placed.SetFreeze(false);
        // Set by hand because the template has it off; otherwise the check that freezing clears it
        // would pass without any freeze.
        placed.CanvasGroup.interactable = true;
        placed.SetFreeze(true);
        placed.SetFreeze(true);
        Assert.Equal(["Placed.OnFreeze"], TakeLog());
        Assert.False(placed.CanvasGroup.interactable);

        Manager.Pop();
        // Popping does not clear the freeze. The next push does, which is why OnUnfreeze comes
        // before OnOpen in the log below.
        Assert.True(placed.IsFreeze);
        Manager.Push("Panels/Placed.prefab");
        Assert.Equal(["Placed.OnClose", "Placed.OnRecycle", "Placed.OnUnfreeze", "Placed.OnOpen"], TakeLog());
    }

    [Fact]
    public void A_panel_keeps_its_template_placement_under_both_nodes_and_finds_a_new_display_group()
    {
        _fx.PushAndWait("Panels/Placed.prefab");
        var placed = (RectTransform)Top.transform;
        Manager.Pop();
        // Pop and push move the panel to the cache node and back. Its position and size must be
        // the template's after both moves.
        Manager.Push("Panels/Placed.prefab");

        Assert.Equal((new System.Numerics.Vector2(120f, -80f), new System.Numerics.Vector2(400f, 300f)), (placed.anchoredPosition, placed.sizeDelta));

        var panel = Top;
        var old = panel.CanvasGroup;
        Component.Destroy(old);
        // Destroy takes effect at the end of a frame, so one must run before the new group is
        // added. The panel must then find the new group and not hold on to the destroyed one.
        _fx.Host.RunFrame();
        var fresh = panel.gameObject.AddComponent<CanvasGroup>();
        Assert.Same(fresh, panel.CanvasGroup);
    }

    [Theory]
    [InlineData("Panels/Missing.prefab", "Panels/Missing.prefab")]
    [InlineData("Panels/NoPanel.prefab", "carries no UIPanel")]
    public void A_template_that_fails_to_load_logs_one_line_clears_the_guard_and_unfreezes_the_top(string key, string why)
    {
        _fx.PushAndWait(A);
        TakeLog();
        using var log = new LogLines();

        // One key has no template and the other loads an object without a panel. Both must end the
        // push, log a single line and undo the freeze that A received at its start.
        _fx.PushAndWait(key);

        var line = Assert.Single(log.Lines);
        Assert.Contains(key, line);
        Assert.Contains(why, line);
        Assert.Equal(["A.OnFreeze", "A.OnUnfreeze"], TakeLog());
        Assert.False(Manager.IsCached(key));
        Assert.False(Top.IsFreeze);
        // A normal push afterwards shows that the guard was released; had it stayed set, B would
        // have been dropped.
        _fx.PushAndWait(B);
        Assert.Equal(["A.OnFreeze", "B.OnCreat", "B.OnOpen"], TakeLog());
    }

    [Fact]
    public void The_manager_builds_its_canvas_nodes_and_event_system_once_and_keeps_them_across_scene_loads()
    {
        var manager = Manager;
        Assert.Same(manager, UIManager.Instance);
        Assert.Equal("UI Manager(单例）", manager.name);
        var t = manager.transform;
        Assert.Equal(["View Node", "Cache Node", "Backdrop"], Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name));
        // The backdrop, third child, starts hidden.
        Assert.False(t.GetChild(2).gameObject.activeSelf);
        var canvas = manager.GetComponent<Canvas>()!;
        Assert.Equal((1, 1f), (canvas.sortingOrder, canvas.matchWidthOrHeight));
        Assert.NotNull(EventSystem.current);
        // Objects in the persistent scene outlive scene loads, so the manager and the event system
        // must both belong to it.
        Assert.Same(_fx.Host.World.PersistentScene, manager.gameObject.scene);
        Assert.Same(_fx.Host.World.PersistentScene, EventSystem.current!.gameObject.scene);
    }
}
