using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Integers by string key (keys compare by ordinal), kept in a JSON object file such as
/// <c>{"volume":80,"level":3}</c>. Keys keep the order they were first set in. Not thread-safe:
/// use it from the main thread.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>Largest preferences file read; a larger one is treated as unusable.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly OrderedDictionary<string, int> _values = new(StringComparer.Ordinal);

    // Set when a bad file could not be moved aside, so that Save cannot overwrite it.
    private bool _saveBlocked;

    /// <summary>
    /// Loads the store from <paramref name="filePath"/>, or makes an in-memory store that saves
    /// nowhere when it is null. Temporary files a killed save left beside it are removed first
    /// (<see cref="AtomicFile.RemoveStaleTemporaries"/>). A missing file gives an empty store. A file that is unreadable,
    /// too large (over <see cref="MaxFileBytes"/>), not JSON or not a JSON object costs exactly one
    /// <see cref="Debug.Log"/> line naming the file and the fault; the file is set aside with
    /// <see cref="UserFile.SetAside"/> and the store starts empty. A member whose value is not an
    /// integer in the range of <see cref="int"/> is dropped with one log line; the others stay.
    /// A <paramref name="readOnly"/> store (its folder was found read-only) reads the file and
    /// touches nothing there: no temporaries removed, no bad file set aside, and <see cref="Save"/>
    /// keeps the values in memory without trying.
    /// </summary>
    public PreferencesStore(string? filePath, bool readOnly = false)
    {
        FilePath = filePath == null ? null : Path.GetFullPath(filePath);
        ReadOnly = readOnly;
        if (FilePath != null)
        {
            if (!readOnly)
            {
                AtomicFile.RemoveStaleTemporaries(FilePath);
            }
            Load(FilePath);
        }
    }

    /// <summary>True for a store that reads its file but never writes there (see the constructor).</summary>
    public bool ReadOnly { get; }

    /// <summary>Full path of the backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => _values.Count;

    /// <summary>Returns the value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> in memory; <see cref="Save"/> writes it out.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes every key, in order, as compact JSON to the file through <see cref="AtomicFile"/>,
    /// creating its folder when missing. Does nothing for an in-memory or read-only store. A failed
    /// write is logged as one error line and does not throw; the values stay in memory.
    /// </summary>
    public void Save()
    {
        if (FilePath == null || ReadOnly)
        {
            return;
        }

        if (_saveBlocked)
        {
            Debug.LogError($"Preferences not saved to '{FilePath}': the unusable file there could not be set aside.");
            return;
        }

        var root = new JsonObject();
        foreach (var pair in _values)
        {
            root[pair.Key] = pair.Value;
        }

        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.WriteAllText(FilePath, root.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences not saved to '{FilePath}': {e.Message}");
        }
    }

    private void Load(string path)
    {
        if (!UserFile.TryReadText(path, MaxFileBytes, out string text, out string? problem))
        {
            if (problem != null)
            {
                Reject(path, problem);
            }

            return;
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            Reject(path, JsonErrors.NotJson(e));
            return;
        }

        if (root is not JsonObject members)
        {
            Reject(path, $"expected a JSON object of integers, found {Describe(root)}");
            return;
        }

        // Reading members can still fail (duplicate names surface here).
        try
        {
            foreach (var (key, value) in members)
            {
                if (value is JsonValue number && number.GetValueKind() == JsonValueKind.Number && number.TryGetValue(out int parsed))
                {
                    _values[key] = parsed;
                }
                else
                {
                    Debug.LogWarning($"Preferences file '{path}': value of '{key}' is not a whole number in the integer range (found {Describe(value)}); dropped.");
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException)
        {
            _values.Clear();
            Reject(path, $"its members cannot be read ({e.Message})");
        }
    }

    private void Reject(string path, string problem)
    {
        string outcome;
        if (ReadOnly)
        {
            Debug.LogWarning($"Preferences file '{path}' is unusable: {problem}; left as it is (its folder is read-only); starting with defaults.");
            return;
        }
        try
        {
            outcome = $"set aside as '{UserFile.SetAside(path)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            outcome = $"it could not be set aside ({e.Message}), so it will not be saved over";
        }

        Debug.LogWarning($"Preferences file '{path}' is unusable: {problem}; {outcome}; starting with defaults.");
    }

    private static string Describe(JsonNode? node) => JsonErrors.Found(node);
}
