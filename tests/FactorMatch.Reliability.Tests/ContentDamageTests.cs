/*
 * Copies the game's content into a scratch folder, spoils it there and checks how the engine
 * reports each load. The first test takes each loadable file in turn, writes every variant that
 * ContentDamage.Of yields, lets Try load it through the action LoadOf picks, then puts the
 * original bytes back. Faults are gathered as text and asserted once at the end, so one run lists
 * them together. The second test makes a single edit to the map template and pins the exact key,
 * JSON path and problem text of the error.
 */
using Engine;

namespace FactorMatch.Reliability.Tests;

/// <summary>
/// Every file of a copy of the game's content damaged in turn: loading what uses it must fail with
/// one clear error that names the file (and, for data, the member the damage touched), within
/// seconds, without taking the test host down.
/// </summary>
public sealed class ContentDamageTests
{
    /// <summary>
    /// Bounds the wait for one damaged load, not the whole run, so a load that hangs becomes a
    /// reported fault.
    /// </summary>
    private static readonly TimeSpan s_Limit = TimeSpan.FromSeconds(30);

    [Fact]
    public void Each_damaged_content_file_gives_an_error_naming_the_file_and_the_place()
    {
        // Naming a type of the game makes the runtime load its assembly before any content is
        // read.
        _ = typeof(Match3.GameGrid).Assembly;
        using var copy = new ScratchFolder("fm-content-");
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var keys = new List<string>();
        // Ordinal order keeps the sequence of damages, and so the fault list, the same under any
        // culture.
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Keys use forward slashes on every platform, because LoadOf compares them with
            // literals such as "Scenes/SceneList.json".
            var key = Path.GetRelativePath(source, file).Replace(Path.DirectorySeparatorChar, '/');
            var to = Path.Combine(copy.Path, key);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
            // Every file is copied, since a load may need its neighbours, but only those with a
            // loader are damaged.
            if (LoadOf(key) != null)
            {
                keys.Add(key);
            }
        }

        var faults = new List<string>();
        var damages = 0;
        foreach (var key in keys)
        {
            var path = Path.Combine(copy.Path, key);
            var original = File.ReadAllBytes(path);
            foreach (var damage in ContentDamage.Of(key, original))
            {
                damages++;
                if (damage.Bytes == null)
                {
                    File.Delete(path);
                }
                else
                {
                    File.WriteAllBytes(path, damage.Bytes);
                }
                if (Try(copy.Path, damage) is { } fault)
                {
                    faults.Add($"{damage}: {fault}");
                }
                // Restores the file before the next damage, also recreating a deleted one, so each
                // load meets exactly one fault.
                File.WriteAllBytes(path, original);
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} of {damages} damaged files went wrong:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void A_level_button_that_points_at_its_own_holder_is_refused_with_the_scene_and_the_place()
    {
        _ = typeof(Match3.GameGrid).Assembly;
        using var copy = new ScratchFolder("fm-content-");
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy.Path, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The maps' buttons are made per level in the one map template that every Stage_N scene instances.
        var map = Path.Combine(copy.Path, "Assets", "04.Prefabs", "Level", "StageMap.prefab");
        var text = File.ReadAllText(map);
        const string EachButton = "\"gameObject\": { \"ref\": { \"row\": \"Level{level}\" } }";
        // Replace does nothing when the text is absent, so this stops the test from going on with
        // an undamaged template if its formatting changes.
        Assert.Contains(EachButton, text, StringComparison.Ordinal);
        File.WriteAllText(map, text.Replace(EachButton, "\"gameObject\": { \"ref\": \".\" }", StringComparison.Ordinal));
        using var host = new HeadlessHost(copy.Path);
        host.MakeCurrent();

        var e = Assert.Throws<DataException>(() => SceneManager.LoadScene("Stage_1"));

        Assert.Equal("Assets/04.Prefabs/Level/StageMap.prefab", e.Key);
        Assert.EndsWith(".buttons[0].gameObject.ref", e.JsonPath, StringComparison.Ordinal);
        Assert.Equal("the object at ref '.' has no child 'star1' (it needs star1, star2, star3)", e.Problem);
    }

    /// <summary>Null when the load failed as it should; otherwise what went wrong.</summary>
    private static string? Try(string root, ContentDamage damage)
    {
        // Not null here, because the caller keeps only keys for which LoadOf gave an action.
        var load = LoadOf(damage.Key)!;
        // The task makes the wait boundable, and its host is created, made current and disposed
        // around this one load.
        var run = Task.Run(() =>
        {
            using var host = new HeadlessHost(root);
            host.MakeCurrent();
            try
            {
                load();
                return "loaded without an error";
            }
            catch (AssetException e)
            {
                if (!e.Message.Contains(damage.Key, StringComparison.Ordinal))
                {
                    return "the error does not name the file: " + e.Message;
                }
                // A data file's damage is named by its place in the file too ("(top)" for the whole file).
                if (damage.Bytes != null && ContentDamage.IsJson(damage.Key) && e is not DataException)
                {
                    return "the error names no JSON path: " + e.Message;
                }
                // MustName is null where only the file can be named, as for a truncated one; a
                // missing asset requires "zz-missing.png".
                if (damage.MustName != null && !e.Message.Contains(damage.MustName, StringComparison.Ordinal))
                {
                    return $"the error does not name '{damage.MustName}': {e.Message}";
                }
                if (e.Message.Contains('\n'))
                {
                    return "the error is not one line: " + e.Message;
                }
                return null;
            }
            catch (Exception e)
            {
                // Caught inside the task, so that an unexpected exception comes back as a fault
                // text instead of being rethrown by the wait.
                return $"a raw {e.GetType().Name}: {Debug.ToOneLine(e.Message)}";
            }
        });
        return run.Wait(s_Limit) ? run.Result : $"no answer within {s_Limit.TotalSeconds} s";
    }

    /// <summary>What loads a file of this key, strictly and at once; null for files the game never loads (notes, licences).</summary>
    private static Action? LoadOf(string key)
    {
        var name = Path.GetFileNameWithoutExtension(key);
        // A sidecar such as "a.png.json" has the extension ".json" and is exercised by loading
        // "a.png", though the error must still name the sidecar. The actions run later, inside
        // Try, which is why the stage table can read GameHost.Current: a host is current by then.
        return Path.GetExtension(key) switch
        {
            ".prefab" => () => Assets.Load<Template>(key),
            ".anim" => () => Assets.Load<AnimationClip>(key),
            ".scene" => () => SceneManager.LoadScene(name),
            ".png" => () => Assets.Load<Sprite>(key),
            ".ttf" => () => Assets.Load<Font>(key),
            ".mp3" or ".wav" => () => Assets.Load<AudioClip>(key),
            ".json" when key.EndsWith(".png.json", StringComparison.Ordinal) => () => Assets.Load<Sprite>(key[..^".json".Length]),
            ".json" when key == "Scenes/SceneList.json" => () => SceneManager.LoadScene("Main"),
            ".json" when key == Match3.StageTable.Key => () => Match3.StageTable.Load(GameHost.Current!.ContentRoot),
            _ => null,
        };
    }
}
