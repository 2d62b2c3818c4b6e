/*
 * Pins down when a component's callbacks run and what becomes of objects that are deactivated,
 * destroyed or left behind by a scene change. Tests build objects in the world of a fresh
 * HeadlessHost and drive it with RunFrame: Start and Update come with frames, while OnEnable can
 * run inside SetActive itself. Recorder writes its callbacks to a static list, which is compared
 * whole, so a repeated or misplaced call fails a test as surely as a missing one.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders, so the calls of parent and child show how they interleave.
        /// Being static, it outlives a test, hence the Clear at the start of the tests that read
        /// it.
        /// </summary>
        public static readonly List<string> Calls = [];

        protected internal override void Awake() => Calls.Add($"{name}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{name}.OnEnable");

        protected internal override void Start() => Calls.Add($"{name}.Start");

        protected internal override void Update() => Calls.Add($"{name}.Update");

        protected internal override void OnDisable() => Calls.Add($"{name}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{name}.OnDestroy");
    }

    // Internal, not private: a companion is made from the build's table of component types.
    internal sealed class Companion : Component;

    [RequireComponent(typeof(Companion))]
    internal sealed class NeedsCompanion : Component;

    [Fact]
    public void Lifecycle_runs_in_documented_order_through_destruction()
    {
        Recorder.Calls.Clear();
        var parent = new GameObject("P");
        parent.AddComponent<Recorder>();
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        _host.RunFrame();
        GameObject.Destroy(parent);
        // Both objects count as dead at once, but the teardown waits: in the next frame each still
        // gets an Update, and only then do OnDisable and OnDestroy run, child before parent.
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        _host.RunFrame();

        Assert.Equal(
            ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "P.Start", "C.Start", "P.Update", "C.Update",
             "P.Update", "C.Update", "C.OnDisable", "C.OnDestroy", "P.OnDisable", "P.OnDestroy"],
            Recorder.Calls);
        Assert.Equal(0, _host.World.LiveObjectCount);
    }

    [Fact]
    public void Inactive_object_wakes_at_first_activation_and_disables_on_deactivation()
    {
        Recorder.Calls.Clear();
        var obj = new GameObject("X");
        // Deactivated before the component is added, so even Awake is held back and the next frame
        // records nothing.
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        _host.RunFrame();
        Assert.Empty(Recorder.Calls);

        obj.SetActive(true);
        _host.RunFrame();
        obj.SetActive(false);
        _host.RunFrame();
        // A second activation repeats OnEnable but not Awake. No frame follows it, so the expected
        // list ends there.
        obj.SetActive(true);

        Assert.Equal(["X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.OnDisable", "X.OnEnable"], Recorder.Calls);
    }

    [Fact]
    public void Required_companion_is_added_first_and_queries_find_components()
    {
        var obj = new GameObject("Q");
        var needs = obj.AddComponent<NeedsCompanion>();
        // Only NeedsCompanion was asked for; a Companion at index 1 shows that it went in ahead of
        // the component that requires it.
        Assert.IsType<Companion>(obj.components[1]);
        Assert.Same(needs, GameObject.FindFirstObjectByType<NeedsCompanion>());
        Assert.Single(GameObject.FindObjectsByType<Companion>());
        obj.SetActive(false);
        // The search passes over components on inactive objects.
        Assert.Null(GameObject.FindFirstObjectByType<NeedsCompanion>());
    }

    private sealed class LeavesAMessage : Component
    {
        public static GameObject? Left;

        /// <summary>
        /// Runs in the middle of the scene change, when the scene that owned this object is already
        /// going.
        /// </summary>
        protected internal override void OnDestroy() => Left = new GameObject("Message");
    }

    [Fact]
    public void An_object_made_while_a_scene_goes_joins_the_next_scene()
    {
        new GameObject("Leaving").AddComponent<LeavesAMessage>();
        var next = new Scene("Next");
        _host.World.ReplaceActiveScene(next);
        Assert.Same(next, LeavesAMessage.Left!.scene);
        Assert.Contains(LeavesAMessage.Left, next.roots);
    }

    [Fact]
    public void Kept_objects_survive_scene_replacement()
    {
        var kept = new GameObject("Kept");
        GameObject.DontDestroyOnLoad(kept);
        var gone = new GameObject("Gone");
        _host.World.ReplaceActiveScene(new Scene("Next"));
        Assert.True(kept.IsAlive);
        Assert.False(gone.IsAlive);
        Assert.Equal("Next", _host.World.ActiveScene.name);
    }

    [Fact]
    public void World_position_follows_parent_position_and_scale()
    {
        var parent = new GameObject("P");
        parent.transform.position = new System.Numerics.Vector3(1, 2, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new System.Numerics.Vector3(1, 1, 0);
        // The parent's scale applies to the local offset before its position is added: (1 + 2 * 1,
        // 2 + 2 * 1) = (3, 4).
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), child.transform.position);
        child.transform.position = new System.Numerics.Vector3(5, 2, 0);
        // Setting the world position solves the same sum backwards: ((5 - 1) / 2, (2 - 2) / 2) =
        // (2, 0).
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), child.transform.localPosition);
        Assert.Same(child.transform, parent.transform.Find("C"));
    }
}
