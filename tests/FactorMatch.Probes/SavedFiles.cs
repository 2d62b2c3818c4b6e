using System.Text.Json;
using System.Text.Json.Nodes;

namespace FactorMatch.Probes;

/// <summary>What a save of round <c>counter</c> holds, and the check that a file on disk is one whole save.</summary>
public static class SavedFiles
{
    public const string PreferencesName = "prefs.json";
    public const string ConfigName = "Config.json";

    public static string NameOf(SavedFile file) => file == SavedFile.Config ? ConfigName : PreferencesName;

    /// <summary>Number of filler members of the preferences save of <paramref name="counter"/>.</summary>
    public static int PreferenceKeys(int counter) => 4 + (counter % 37);

    /// <summary>Length of the filler text of the settings save of <paramref name="counter"/>.</summary>
    public static int ConfigPadding(int counter) => counter % 61 * 7;

    public static int Volume(int counter) => counter % 101;

    public static int FrameRate(int counter) => 60 + (counter % 3 * 30);

    public static bool SkipLogo(int counter) => counter % 2 == 0;

    public static char PaddingChar(int counter) => (char)('a' + (counter % 26));

    /// <summary>
    /// Null when <paramref name="bytes"/> are one whole save (or <paramref name="bytes"/> is null and
    /// no save is expected yet), otherwise what is wrong.
    /// </summary>
    public static string? Check(SavedFile file, byte[]? bytes, bool expectSaved)
    {
        if (bytes == null)
        {
            return expectSaved ? "the file is gone" : null;
        }
        if (bytes.Length == 0 && !expectSaved && file == SavedFile.Config)
        {
            // The settings store leaves an empty file at its first start.
            return null;
        }
        JsonObject root;
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject parsed)
            {
                return "not a JSON object";
            }
            root = parsed;
            _ = root.Count;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return "not JSON: " + e.Message;
        }
        if (root["Counter"] is not JsonValue counterValue || !counterValue.TryGetValue(out int counter))
        {
            return "no counter";
        }
        return file == SavedFile.Config ? CheckConfig(root, counter) : CheckPreferences(root, counter);
    }

    private static string? CheckPreferences(JsonObject root, int counter)
    {
        int keys = PreferenceKeys(counter);
        if (root.Count != keys + 1)
        {
            return $"round {counter}: {root.Count} members, expected {keys + 1}";
        }
        for (int i = 0; i < keys; i++)
        {
            if (root["k" + i] is not JsonValue v || !v.TryGetValue(out int value) || value != counter)
            {
                return $"round {counter}: member k{i} is not {counter}";
            }
        }
        return null;
    }

    private static string? CheckConfig(JsonObject root, int counter)
    {
        bool ok = Int(root, "BGMVolume") == Volume(counter) && Int(root, "SFXVolume") == 100 - Volume(counter)
            && Int(root, "TargetFrameRate") == FrameRate(counter)
            && root["SkipStartupLogo"] is JsonValue skip && skip.GetValueKind() == (SkipLogo(counter) ? JsonValueKind.True : JsonValueKind.False)
            && root["Pad"] is JsonValue pad && pad.TryGetValue(out string? text) && text == new string(PaddingChar(counter), ConfigPadding(counter))
            && root.Count == 6;
        return ok ? null : $"round {counter}: the members do not belong to one save";
    }

    private static int? Int(JsonObject root, string key) => root[key] is JsonValue v && v.TryGetValue(out int value) ? value : null;
}
