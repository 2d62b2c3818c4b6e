/*
 * Instantiates fixture templates and checks what comes out: field values, references, wake order,
 * separation between instances, and overrides applied through nested templates. xUnit makes a new
 * object of the class for each test, so each one has its own host on the fixtures folder. The
 * expected numbers are those of the fixture files, so a change there has to be matched here.
 */
using System.Numerics;

namespace Engine.Tests.Data;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new(TempContent.Fixtures);

    /// <summary>
    /// The log is static and outlives a test; entries left by an earlier one would break the exact
    /// comparisons below.
    /// </summary>
    public TemplateTests() => DataProbe.Log.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Template_sets_every_kind_of_value_and_resolves_refs_before_wake()
    {
        var root = HeadlessHost.Instantiate("Templates/Panel.prefab");

        var probe = root.GetComponent<DataProbe>()!;
        var score = root.transform.Find("Score")!;
        var scoreProbe = score.gameObject.GetComponent<DataProbe>()!;
        Assert.Equal("Panel", root.name);
        Assert.Equal(new Vector2(900, 120), root.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0, 700), root.rectTransform.anchoredPosition);
        Assert.Equal((3, 1.5f, "hi", ProbeMode.Fast), (probe.count, probe.speed, probe.label, probe.mode));
        Assert.Equal(new Vector2(1, 2), probe.offset);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), probe.tint);
        Assert.Equal([1, 2, 3], probe.numbers);
        Assert.Equal((1, 2, ProbeMode.Slow), (probe.cells[0].x, probe.cells[0].y, probe.cells[0].mode));
        // Same rather than Equal, because a ref has to give the very object in this instance's
        // tree.
        Assert.Same(score.Find("Value")!.gameObject, probe.target);
        Assert.Same(scoreProbe, probe.other);
        Assert.Same(root, scoreProbe.back);
        Assert.Equal(new Vector3(1, 2, 0), score.localPosition);
        // The one-argument constructor puts 2 in all three components.
        Assert.Equal(new Vector3(2), score.localScale);
        Assert.False(score.Find("Value")!.gameObject.activeSelf);
        // Values and refs are in place when Awake runs; parents wake before children.
        Assert.Equal((3, true, 7), (probe.countAtAwake, probe.otherAtAwake, probe.secretSeen));
        Assert.Equal(["Panel.Awake", "Score.Awake"], DataProbe.Log);

        probe.onClick.Invoke();
        probe.onValue.Invoke(5);
        // The log was not cleared after waking, so the two Awake entries still lead. Named shows
        // that an argument stored in the data, hello, reaches the bound method.
        Assert.Equal(["Panel.Awake", "Score.Awake", "Score.Ping", "Score.Named(hello)", "Panel.Ping"], DataProbe.Log);
    }

    [Fact]
    public void Each_instance_gets_its_own_arrays_lists_and_objects()
    {
        var a = HeadlessHost.Instantiate("Templates/Panel.prefab").GetComponent<DataProbe>()!;
        var b = HeadlessHost.Instantiate("Templates/Panel.prefab").GetComponent<DataProbe>()!;

        // If these were shared, a change made through one instance would show in the other.
        Assert.NotSame(a.numbers, b.numbers);
        Assert.NotSame(a.cells[0], b.cells[0]);
        Assert.NotSame(a.other, b.other);
        // Both instances came from one loaded template, so the separation above is the work of
        // instantiation and not of a second load.
        Assert.Equal(1, Assets.LoadedCount);
    }

    [Fact]
    public void Nested_template_takes_the_instancing_node_and_overrides()
    {
        var level = HeadlessHost.Instantiate("Templates/Level.prefab");

        var hud = level.transform.Find("Hud")!;
        var probe = hud.gameObject.GetComponent<DataProbe>()!;
        var scoreProbe = hud.Find("Score")!.gameObject.GetComponent<DataProbe>()!;
        Assert.Equal(new Vector3(0, 5, 0), hud.localPosition);
        // Size and speed match the panel test above, while position, count and target differ: what
        // the level does not override keeps the template's value.
        Assert.Equal(new Vector2(900, 120), hud.gameObject.rectTransform.sizeDelta);
        Assert.Equal(9, probe.count);
        // The override is already in place when Awake runs, not patched in afterwards.
        Assert.Equal(9, probe.countAtAwake);
        Assert.Equal(1.5f, probe.speed);
        Assert.Same(level.transform.Find("Marker")!.gameObject, probe.target);
        // The template's own refs still point inside this instance.
        Assert.Same(scoreProbe, probe.other);
        Assert.Equal("overridden", scoreProbe.label);
        probe.onClick.Invoke();
        Assert.Contains("Score.Named(hello)", DataProbe.Log);
    }

    [Fact]
    public void Overrides_reach_through_nested_instances_to_children_lists_and_placement()
    {
        var stage = HeadlessHost.Instantiate("Templates/Stage.prefab");

        var hud = stage.transform.Find("Level")!.Find("Hud")!;
        var probe = hud.gameObject.GetComponent<DataProbe>()!;
        var score = hud.Find("Score")!;
        // The stage replaces the lists whole; what the level's own override set stays.
        Assert.Equal([4, 5], probe.numbers);
        // Single would fail if cells from a deeper template were kept beside the new one.
        Assert.Equal((7, 8), (probe.cells.Single().x, probe.cells.Single().y));
        Assert.Equal((9, 1.5f), (probe.count, probe.speed));
        Assert.Equal("from the stage", score.gameObject.GetComponent<DataProbe>()!.label);
        Assert.Equal((new Vector3(3, 4, 0), new Vector3(2)), (score.localPosition, score.localScale));
        // Size and anchored position are overridden separately: the size is replaced, while (0,
        // 700) is still the value seen in the panel test.
        Assert.Equal((new Vector2(10, 20), new Vector2(0, 700)), (hud.gameObject.rectTransform.sizeDelta, hud.gameObject.rectTransform.anchoredPosition));
        Assert.Equal(new Vector3(0, 5, 0), hud.localPosition);
    }
}
