using Engine;

namespace FactorMatch.Tests;

/// <summary>Loads every data file under the repository's content folder, strictly, so a broken file fails here.</summary>
public sealed class ContentTests
{
    private static string KeyOf(string root, string file) => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');

    [Fact]
    public void Every_template_clip_and_scene_loads()
    {
        // Game component types are found among loaded assemblies: make sure the game's is one.
        _ = typeof(Match3.Program).Assembly;
        var root = RepoPaths.Content;
        using var host = new HeadlessHost(root);
        if (!Directory.Exists(root))
        {
            return;
        }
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
        if (scenes.Count == 0 && !File.Exists(Path.Combine(root, "Scenes", "SceneList.json")))
        {
            return;
        }
        var names = SceneManager.sceneNames;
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
}
