/*
 * Feeds broken content files to the loaders and checks that each error names the file, the JSON
 * path inside it and what was expected. Cases and BadSidecars hold the data for two theories; each
 * theory writes its file into a TempContent, opens a HeadlessHost on that root, loads and inspects
 * the message. Load picks the loader by file extension. The remaining tests cover valid data that
 * must pass, such as a required reference set by an override, and errors in byte encoding, scene
 * lists and nested templates.
 */
using System.Numerics;

namespace Engine.Tests.Data;

public sealed class BadDataTests
{
    /// <summary>
    /// An unfinished JSON prefix: each user adds the fields and closes it with "} ] }". With
    /// "count": 1.5 it becomes { "components": [ { "type": "DataProbe", "count": 1.5 } ] }, which
    /// puts the fault at components[0].count.
    /// </summary>
    private const string Probe = "{ \"components\": [ { \"type\": \"DataProbe\", ";

    /// <summary>Each bad file: what it holds, the JSON path the error must name, and what it must say.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "unknown_type.prefab", "{ \"components\": [ { \"type\": \"DataProbee\" } ] }", "components[0].type", "unknown component type 'DataProbee'" },
        { "ambiguous_type.prefab", "{ \"components\": [ { \"type\": \"DataTwin\" } ] }", "components[0].type", "Engine.Tests.Data.DataTwin or Engine.Tests.Data.Other.DataTwin" },
        { "unknown_field.prefab", Probe + "\"cuont\": 1 } ] }", "components[0].cuont", "unknown field 'cuont' on DataProbe (fields: " },
        { "string_for_int.prefab", Probe + "\"count\": \"3\" } ] }", "components[0].count", "expected a whole number, found the string \"3\"" },
        { "fraction_for_int.prefab", Probe + "\"count\": 1.5 } ] }", "components[0].count", "expected a whole number" },
        { "bad_enum.prefab", Probe + "\"mode\": \"fast\" } ] }", "components[0].mode", "expected one of Slow, Fast" },
        { "bad_vector.prefab", Probe + "\"offset\": [1] } ] }", "components[0].offset", "expected [x, y]" },
        { "bad_colour.prefab", Probe + "\"tint\": \"red\" } ] }", "components[0].tint", "expected a colour" },
        { "bad_record_field.prefab", Probe + "\"cells\": [ { \"z\": 1 } ] } ] }", "components[0].cells[0].z", "unknown field 'z' on ProbeCell" },
        { "missing_ref.prefab", Probe + "\"target\": { \"ref\": \"/Levl\" } } ] }", "components[0].target.ref", "no object at ref '/Levl'" },
        { "ref_above_root.prefab", Probe + "\"target\": { \"ref\": \"../..\" } } ] }", "components[0].target.ref", "'..' goes above the roots" },
        { "ref_lacks_component.prefab", Probe + "\"text\": { \"ref\": \".\" } } ] }", "components[0].text.ref", "no TextMesh on the object at ref '.'" },
        { "missing_method.prefab", Probe + "\"onClick\": [ { \"target\": \".\", \"method\": \"OnReplayClick\" } ] } ] }", "components[0].onClick[0].method", "no method 'OnReplayClick' on any component" },
        { "missing_method_on_type.prefab", Probe + "\"onClick\": [ { \"target\": { \"ref\": \".\", \"component\": \"DataProbe\" }, \"method\": \"Nope\" } ] } ] }", "components[0].onClick[0].method", "no method 'Nope' on DataProbe" },
        { "method_with_two_args.prefab", Probe + "\"onClick\": [ { \"target\": \".\", \"method\": \"TwoArgs\" } ] } ] }", "components[0].onClick[0].method", "must take no parameter, one string" },
        { "missing_asset.prefab", Probe + "\"clip\": { \"asset\": \"Nope/x.anim\" } } ] }", "components[0].clip.asset", "no asset at key 'Nope/x.anim'" },
        { "asset_leaves_root.prefab", Probe + "\"clip\": { \"asset\": \"../x.anim\" } } ] }", "components[0].clip.asset", "'..' segment" },
        { "unknown_node_member.prefab", "{ \"children\": [ { \"postion\": [1, 2] } ] }", "children[0].postion", "unknown member 'postion'" },
        { "missing_nested.prefab", "{ \"children\": [ { \"template\": \"Missing.prefab\" } ] }", "children[0].template", "no asset at key 'Missing.prefab'" },
        { "self_nested.prefab", "{ \"children\": [ { \"template\": \"self_nested.prefab\" } ] }", "children[0].template", "instances itself" },
        { "override_missing_child.prefab", "{ \"children\": [ { \"template\": \"ok.prefab\", \"override\": { \"Nope:DataProbe\": { \"count\": 1 } } } ] }", "children[0].override.Nope:DataProbe", "no object 'Nope'" },
        { "override_bad_field.prefab", "{ \"children\": [ { \"template\": \"ok.prefab\", \"override\": { \"DataProbe\": { \"xDimm\": 1 } } } ] }", "children[0].override.DataProbe.xDimm", "unknown field 'xDimm' on DataProbe" },
        { "override_rect_of_world_object.prefab", "{ \"children\": [ { \"template\": \"ok.prefab\", \"override\": { \"RectTransform\": { \"sizeDelta\": [1, 2] } } } ] }", "children[0].override.RectTransform", "not a UI object" },
        { "override_transform_member.prefab", "{ \"children\": [ { \"template\": \"ok.prefab\", \"override\": { \"Transform\": { \"sizeDelta\": [1, 2] } } } ] }", "children[0].override.Transform.sizeDelta", "unknown member 'sizeDelta' of a Transform override" },
        { "null_string.prefab", Probe + "\"label\": null } ] }", "components[0].label", "expected a string, found null" },
        { "duplicate_member.prefab", Probe + "\"count\": 1, \"count\": 2 } ] }", "components[0].count", "duplicate member 'count'" },
        { "not_json.prefab", "{ \"name\": ", "(top)", "not valid JSON" },
        { "bad.scene", "{ \"roots\": [ { \"components\": [ { \"type\": \"DataProbe\", \"count\": true } ] } ] }", "roots[0].components[0].count", "expected a whole number, found true" },
        { "unset_required.prefab", "{ \"components\": [ { \"type\": \"WiredProbe\" } ] }", "components[0]", "required field 'target' of WiredProbe is not set" },
        { "null_required.prefab", "{ \"components\": [ { \"type\": \"WiredProbe\", \"target\": null } ] }", "components[0]", "required field 'target' of WiredProbe is not set" },
        { "nested_unset_required.prefab", "{ \"children\": [ { \"template\": \"wired.prefab\" } ] }", "children[0].template", "required field 'target' of WiredProbe (at wired.prefab: components[0]) is not set; set it in an override" },
        { "unset_required.scene", "{ \"roots\": [ { \"components\": [ { \"type\": \"WiredProbe\" } ] } ] }", "roots[0].components[0]", "required field 'target' of WiredProbe is not set" },
        { "missing_required_child.prefab", "{ \"components\": [ { \"type\": \"WiredProbe\", \"target\": { \"ref\": \".\" }, \"holder\": { \"ref\": \".\" } } ] }", "components[0].holder.ref", "the object at ref '.' has no child 'a' (it needs a, b)" },
        { "bad.anim", "{ \"length\": 1, \"curves\": [ { \"property\": \"Rotation\", \"keys\": [] } ] }", "curves[0].property", "expected one of LocalScale" },
    };

    /// <summary>
    /// The path points at the narrowest place that exists. A wrong value is named by its member, as
    /// in components[0].count, but a required field that is unset has no member, so the component
    /// itself is named. When a nested template leaves such a field open, the path is
    /// children[0].template in the outer file, and the message adds where the field lives in the
    /// inner one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_file_names_file_path_and_what_was_expected(string file, string json, string path, string expected)
    {
        // The two extra files are there for the cases that nest them: ok.prefab is the valid
        // target of the override cases, and wired.prefab leaves its required target unset. The
        // other cases ignore them.
        using var content = new TempContent()
            .With(file, json)
            .With("ok.prefab", "{ \"name\": \"Ok\", \"components\": [ { \"type\": \"DataProbe\" } ] }")
            .With("wired.prefab", "{ \"components\": [ { \"type\": \"WiredProbe\" } ] }");
        // Declared after the content, so it is disposed first, while its root folder still exists.
        using var host = new HeadlessHost(content.Root);

        // ThrowsAny also accepts types derived from AssetException; Assert.Throws, used further
        // down, demands the exact type.
        var e = Assert.ThrowsAny<AssetException>(() => Load(file));

        Assert.Contains(file + ": ", e.Message, StringComparison.Ordinal);
        // The colons on both sides pin the whole path: an error at components[0].cells[0].z would
        // not pass for components[0].cells, nor an error at a parent for one of its members.
        Assert.Contains(": " + path + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart of the unset_required cases: the same wired.prefab that is refused when
    /// loaded by itself is accepted when the file that instances it supplies the target.
    /// </summary>
    [Fact]
    public void A_required_reference_may_be_left_to_the_instancing_file_and_required_children_that_are_there_pass()
    {
        // The refs in the override are resolved from W, the instance: "." is W itself and "../Box"
        // is its sibling, although Box comes later in the file. Box has the children a and b that
        // the holder field requires; without them the load would fail as in
        // missing_required_child.prefab.
        using var content = new TempContent()
            .With("wired.prefab", "{ \"components\": [ { \"type\": \"WiredProbe\" } ] }")
            .With("wires.prefab", """
                { "children": [
                  { "name": "W", "template": "wired.prefab", "override": { "WiredProbe": { "target": { "ref": "." }, "holder": { "ref": "../Box" } } } },
                  { "name": "Box", "children": [ { "name": "a" }, { "name": "b" } ] } ] }
                """);
        using var host = new HeadlessHost(content.Root);

        var root = HeadlessHost.Instantiate("wires.prefab");

        var probe = root.transform.Find("W")!.GetComponent<WiredProbe>()!;
        Assert.Same(probe.gameObject, probe.target);
        Assert.Equal("Box", probe.holder!.name);
    }

    /// <summary>
    /// Loads the file as its extension asks, and throws whatever the loader throws. It needs a
    /// running host, since both Assets and GameHost.Current depend on one.
    /// </summary>
    private static void Load(string file)
    {
        switch (Path.GetExtension(file))
        {
            case ".anim":
                Assets.Load<AnimationClip>(file);
                break;
            case ".scene":
                // Compiles the scene straight from its key, so the test needs no
                // Scenes/SceneList.json and no scene is activated.
                GameHost.Current!.AssetStore.Compiled(file, []);
                break;
            default:
                Assets.Load<Template>(file);
                break;
        }
    }

    /// <summary>A PNG header of a 4x4 picture: all a sprite load reads of the picture itself.</summary>
    private static readonly byte[] s_png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 4];

    /// <summary>
    /// Each row is the sidecar text, the path to be named and part of the message. "(top)" stands
    /// for the document as a whole, and array indexes count from 0, so the fourth border value is
    /// border[3]. 1e999 is well-formed JSON but too large for a float, so it is refused as a
    /// number, while 0 is a number and fails on its range instead.
    /// </summary>
    public static TheoryData<string, string, string> BadSidecars => new()
    {
        { "[1]", "(top)", "expected an object, found an array" },
        { "{ \"pivot\": null }", "pivot", "expected [x, y], found null" },
        { "{ \"pivot\": [0.5] }", "pivot", "expected [x, y], found an array" },
        { "{ \"pixelsPerUnit\": \"100\" }", "pixelsPerUnit", "expected a number, found the string \"100\"" },
        { "{ \"pixelsPerUnit\": 1e999 }", "pixelsPerUnit", "expected a number" },
        { "{ \"pixelsPerUnit\": 0 }", "pixelsPerUnit", "expected a number above 0" },
        { "{ \"border\": [1, 1, 1, -1] }", "border[3]", "expected 0 pixels or more" },
        { "{ \"border\": [1, 1, 1, 1], \"border\": [2, 2, 2, 2] }", "border", "duplicate member 'border'" },
        { "{ \"pivto\": [0.5, 0.5] }", "pivto", "unknown member 'pivto' of a sprite sidecar" },
    };

    [Theory]
    [MemberData(nameof(BadSidecars))]
    public void Bad_sprite_sidecar_names_its_file_path_and_what_was_expected(string json, string path, string expected)
    {
        // The sidecar is found by name: the picture's key with ".json" added.
        using var content = new TempContent().With("Art/s.png", s_png).With("Art/s.png.json", json);
        using var host = new HeadlessHost(content.Root);

        var e = Assert.Throws<DataException>(() => Assets.Load<Sprite>("Art/s.png"));

        // The load asked for the picture, yet the message must begin with the sidecar's key,
        // because that is the file to correct.
        Assert.StartsWith($"Art/s.png.json: {path}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_sidecar_sets_the_sprite_and_a_missing_one_keeps_the_defaults()
    {
        using var content = new TempContent().With("a.png", s_png).With("b.png", s_png)
            .With("a.png.json", "{ \"pixelsPerUnit\": 200, \"pivot\": [0, 1], \"border\": [1, 2, 3, 4] }");
        using var host = new HeadlessHost(content.Root);

        var a = Assets.Load<Sprite>("a.png");
        var b = Assets.Load<Sprite>("b.png");

        // The picture is 4 pixels wide and high, so at 200 pixels per unit its world size is 4 /
        // 200 = 0.02 each way.
        Assert.Equal((200f, new Vector2(0, 1), new Vector4(1, 2, 3, 4), new Vector2(0.02f, 0.02f)), (a.pixelsPerUnit, a.pivot, a.border, a.worldSize));
        // With no sidecar the sprite gets 100 pixels per unit, a centred pivot and no border.
        Assert.Equal((100f, new Vector2(0.5f, 0.5f), Vector4.Zero), (b.pixelsPerUnit, b.pivot, b.border));
    }

    [Fact]
    public void A_template_or_scene_list_that_is_not_utf8_or_repeats_a_member_is_refused()
    {
        // 0xE9 is "é" in Latin-1, but in UTF-8 it opens a three-byte sequence, and the quote after
        // it cannot continue one. Fourteen bytes come before it, so it is byte 15 when counted
        // from 1.
        using var content = new TempContent()
            .With("latin1.prefab", [.. "{ \"name\": \"Caf"u8, 0xE9, .. "\" }"u8])
            .With("Scenes/SceneList.json", "{ \"scenes\": [\"A\"], \"scenes\": [\"B\"] }");
        using var host = new HeadlessHost(content.Root);

        Assert.Equal("latin1.prefab: (top): not valid UTF-8 text (byte 15)", Assert.Throws<DataException>(() => Assets.Load<Template>("latin1.prefab")).Message);
        // The list is read when the names are asked for. Refusing the repeated member keeps one of
        // the two lists from being dropped silently.
        Assert.Equal("Scenes/SceneList.json: scenes: duplicate member 'scenes'", Assert.Throws<DataException>(() => SceneManager.sceneNames).Message);
    }

    /// <summary>
    /// Only outer.prefab is asked for, but Key and JsonPath must both refer to inner.prefab, where
    /// the bad value stands. Compare nested_unset_required.prefab above, where the outer file is
    /// named because it is the one that can supply the value.
    /// </summary>
    [Fact]
    public void Error_in_a_nested_template_names_the_nested_file()
    {
        using var content = new TempContent()
            .With("outer.prefab", "{ \"children\": [ { \"template\": \"inner.prefab\" } ] }")
            .With("inner.prefab", Probe + "\"count\": false } ] }");
        using var host = new HeadlessHost(content.Root);

        var e = Assert.Throws<DataException>(() => Assets.Load<Template>("outer.prefab"));

        Assert.Equal(("inner.prefab", "components[0].count"), (e.Key, e.JsonPath));
    }
}
