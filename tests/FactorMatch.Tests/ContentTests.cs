/*
 * Checks the repository's content folder in two passes. The first test loads templates and
 * animation clips through `Assets`, then holds the scene files and the names in the scene list
 * against each other and loads each listed scene. The second parses each JSON-based file, lets
 * `ContentStyle.Format` write it anew and compares the two texts, gathering the differences so
 * that one failure lists them together. Both turn a path into a content key with `KeyOf`, and the
 * host must exist before the first test loads anything.
 */
using System.Text.Json.Nodes;
using Engine;

namespace FactorMatch.Tests;

/// <summary>Loads every data file under the repository's content folder, strictly, so a broken file fails here.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// Keys use forward slashes on any system, so on Windows `Scenes\Level1.scene` becomes
    /// `Scenes/Level1.scene`; the `Scenes/` prefix check below relies on that.
    /// </summary>
    private static string KeyOf(string root, string file) => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');

    [Fact]
    public void Every_template_clip_and_scene_loads()
    {
        // Game component types are found among loaded assemblies: make sure the game's is one.
        _ = typeof(Match3.GameGrid).Assembly;
        var root = RepoPaths.Content;
        using var host = new HeadlessHost(root);
        Assert.True(Directory.Exists(root), $"no content folder at {root}");
        // Ordinal order makes the first file to fail the same one on any machine and culture.
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
        {
            var key = KeyOf(root, file);
            switch (Path.GetExtension(file))
            {
                case ".prefab":
                    Assets.Load<Template>(key);
                    break;
                case ".anim":
                    Assets.Load<AnimationClip>(key);
                    break;
            }
        }
        var scenes = files.Where(f => f.EndsWith(".scene", StringComparison.Ordinal)).ToList();
        Assert.True(scenes.Count > 0 && File.Exists(Path.Combine(root, "Scenes", "SceneList.json")), "content holds no scenes or no Scenes/SceneList.json");
        var names = SceneManager.sceneNames;
        // This loop proves that each scene file is listed; the next one proves the reverse, that
        // each listed name has a scene that loads.
        foreach (var scene in scenes)
        {
            var key = KeyOf(root, scene);
            Assert.True(key.StartsWith("Scenes/", StringComparison.Ordinal) && names.Contains(Path.GetFileNameWithoutExtension(key)), $"{key} is not in Scenes/SceneList.json");
        }
        foreach (var name in names)
        {
            // Reads and parses at once, strictly; the switch itself would come at the end of a frame.
            SceneManager.LoadScene(name);
        }
    }

    [Fact]
    public void Every_data_file_is_in_the_compact_style()
    {
        string[] kinds = [".json", ".prefab", ".scene", ".anim"];
        var root = RepoPaths.Content;
        var wrong = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(f => kinds.Contains(Path.GetExtension(f))).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            // Malformed JSON throws here and ends the test at that file, while a mere layout
            // difference is collected and the loop goes on.
            var expected = ContentStyle.Format(JsonNode.Parse(text));
            if (text != expected)
            {
                wrong.Add($"{KeyOf(root, file)}: {FirstDifference(text, expected)}");
            }
        }
        Assert.True(wrong.Count == 0, "not in the content layout (rewrite with /usr/bin/python3 tools/content/format_json.py):\n" + string.Join("\n", wrong));
    }

    private static string FirstDifference(string text, string expected)
    {
        var found = text.Split('\n');
        var wanted = expected.Split('\n');
        for (var i = 0; i < Math.Max(found.Length, wanted.Length); i++)
        {
            var f = i < found.Length ? found[i] : "(end of file)";
            var w = i < wanted.Length ? wanted[i] : "(end of file)";
            if (f != w)
            {
                return $"line {i + 1} reads '{f.Trim()}', expected '{w.Trim()}'";
            }
        }
        return "differs";
    }
}
