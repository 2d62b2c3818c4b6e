namespace Engine.Tests.Data;

public sealed class BadDataTests
{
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
        { "not_json.prefab", "{ \"name\": ", "(top)", "not valid JSON" },
        { "bad.scene", "{ \"roots\": [ { \"components\": [ { \"type\": \"DataProbe\", \"count\": true } ] } ] }", "roots[0].components[0].count", "expected a whole number, found true" },
        { "bad.anim", "{ \"length\": 1, \"curves\": [ { \"property\": \"Rotation\", \"keys\": [] } ] }", "curves[0].property", "expected one of LocalScale" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_file_names_file_path_and_what_was_expected(string file, string json, string path, string expected)
    {
        using var content = new TempContent()
            .With(file, json)
            .With("ok.prefab", "{ \"name\": \"Ok\", \"components\": [ { \"type\": \"DataProbe\" } ] }");
        using var host = new HeadlessHost(content.Root);

        var e = Assert.ThrowsAny<AssetException>(() => Load(file));

        Assert.Contains(file + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(": " + path + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    private static void Load(string file)
    {
        switch (Path.GetExtension(file))
        {
            case ".anim":
                Assets.Load<AnimationClip>(file);
                break;
            case ".scene":
                GameHost.Current!.AssetStore.Compiled(file, []);
                break;
            default:
                Assets.Load<Template>(file);
                break;
        }
    }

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
