using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Match3;

/// <summary>
/// What a desktop player expects to find again at the next start: where the window stood, its
/// size, whether it filled the screen, and whether the sound was muted. Kept in "Window.json"
/// beside the settings file, which stays as the settings screen writes it. A file that cannot be
/// used is set aside with one log line and the defaults take its place; a single bad value takes
/// its default and the others stay. A folder that cannot be written keeps the state in memory for
/// the run and says so once; one found read-only at start is not written to at all.
/// </summary>
public sealed class WindowState
{
    public const string FileName = "Window.json";

    /// <summary>A handful of members; anything much larger is not ours.</summary>
    public const long MaxFileBytes = 4096;

    private static readonly string[] s_placementKeys = ["x", "y", "width", "height"];

    private readonly string? _path;
    private readonly bool _readOnly;
    private bool _saveBlocked;
    private bool _saveFailureLogged;

    private WindowState(string? path, bool readOnly)
    {
        _path = path;
        _readOnly = readOnly;
    }

    /// <summary>The last windowed position and size and the fullscreen switch; null until known (the default fit).</summary>
    public WindowPlacement? placement { get; set; }

    public bool mute { get; set; }

    /// <summary>The file's full path, or null for a state kept in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>
    /// Reads the state from <paramref name="folder"/> (null or empty: in memory only, nothing read or
    /// saved). With <paramref name="readOnly"/> (a folder found read-only at start) it is read and
    /// nothing there is touched: no temporaries removed, no bad file set aside, no save tried.
    /// </summary>
    public static WindowState Load(string? folder, bool readOnly = false)
    {
        var state = new WindowState(string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName), readOnly);
        if (state._path != null)
        {
            if (!readOnly)
            {
                AtomicFile.RemoveStaleTemporaries(state._path);
            }
            state.Read();
        }
        return state;
    }

    /// <summary>Writes the whole state; a failure costs one log line in the run and keeps the state in memory.</summary>
    public void Save()
    {
        if (_path == null || _saveBlocked || _readOnly)
        {
            return;
        }
        var data = new JsonObject();
        if (placement is { } p)
        {
            data["x"] = p.x;
            data["y"] = p.y;
            data["width"] = p.width;
            data["height"] = p.height;
            data["fullscreen"] = p.fullscreen;
        }
        data["mute"] = mute;
        try
        {
            AtomicFile.WriteAllText(_path, data.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureLogged)
            {
                _saveFailureLogged = true;
                Debug.LogWarning($"{_path}: window and sound state not saved, kept for this run: {Debug.ToOneLine(e.Message)}");
            }
        }
    }

    private void Read()
    {
        if (!UserFile.TryReadText(_path!, MaxFileBytes, out var text, out var problem))
        {
            if (problem != null)
            {
                SetAside(problem);
            }
            return;
        }
        JsonObject data;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject parsed)
            {
                SetAside("not a JSON object");
                return;
            }
            _ = parsed.Count;
            data = parsed;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            SetAside("not JSON: " + Debug.ToOneLine(e.Message));
            return;
        }
        string? wrong = null;
        var numbers = new int[s_placementKeys.Length];
        var havePlacement = true;
        for (var i = 0; i < s_placementKeys.Length; i++)
        {
            if (!data.TryGetPropertyValue(s_placementKeys[i], out var node))
            {
                havePlacement = false;
            }
            else if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n))
            {
                numbers[i] = n;
            }
            else
            {
                havePlacement = false;
                wrong = Append(wrong, s_placementKeys[i]);
            }
        }
        var fullscreen = Flag(data, "fullscreen", ref wrong);
        mute = Flag(data, "mute", ref wrong);
        if (havePlacement)
        {
            placement = new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], fullscreen);
        }
        if (wrong != null)
        {
            Debug.LogWarning($"{_path}: {wrong} not of the expected kind (whole numbers; \"fullscreen\" and \"mute\" true or false), so the default is used");
        }
    }

    private static bool Flag(JsonObject data, string key, ref string? wrong)
    {
        if (!data.TryGetPropertyValue(key, out var node))
        {
            return false;
        }
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetValue<bool>();
        }
        wrong = Append(wrong, key);
        return false;
    }

    private static string Append(string? list, string key) => list == null ? $"\"{key}\"" : $"{list}, \"{key}\"";

    private void SetAside(string problem)
    {
        if (_readOnly)
        {
            Debug.LogWarning($"{_path}: {problem}; left as it is (the data folder is read-only), the default window is used");
            return;
        }
        try
        {
            Debug.LogWarning($"{_path}: {problem}; set aside as {Path.GetFileName(UserFile.SetAside(_path!))}, the default window is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never written over: what the player has stays for them to look at.
            _saveBlocked = true;
            Debug.LogWarning($"{_path}: {problem}; it could not be set aside ({Debug.ToOneLine(e.Message)}), so the window state is not saved this run");
        }
    }
}
