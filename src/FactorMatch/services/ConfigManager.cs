using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Match3;

/// <summary>
/// The user's settings: one JSON object in memory, read from "Config.json" in the persistent data
/// folder at the first call and written back whole, compact, on <see cref="PersistentSaveToLocal"/>.
/// Members keep their order: the file's first, then new keys in the order they were first stored.
/// A file that cannot be used (unreadable, too large, not JSON, not an object) costs one log line
/// and is set aside beside itself (Config.json.bad, ...); the store then starts empty. A known key
/// of the wrong kind (a volume or frame rate that is not a whole number, a logo switch that is not
/// a boolean) costs one log line too: the file is set aside, the key is dropped so its default
/// applies, and the readable keys are written back at once so that none is lost. A save that cannot
/// be written logs one line and the game goes on with the values in memory. In a data folder found
/// read-only at start (<see cref="Application.persistentDataReadOnly"/>) the file is read and nothing
/// there is touched: no file made, none set aside, no save tried. Main thread only.
/// </summary>
public static class ConfigManager
{
    /// <summary>Largest settings file read; it holds a handful of members.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The frame rates a stored "TargetFrameRate" may ask for; outside them <see cref="DefaultFrameRate"/> is used.</summary>
    public const int MinFrameRate = 30;

    public const int MaxFrameRate = 240;

    public const int DefaultFrameRate = 60;

    private static readonly (string key, bool isBool)[] s_Known =
    [
        ("BGMVolume", false),
        ("SFXVolume", false),
        ("TargetFrameRate", false),
        ("SkipStartupLogo", true),
    ];

    // One store per host: hosts side by side each read and write the file in their own data folder.
    private static readonly HostLocal<Store> s_Store = new();

    /// <summary>Full path of the settings file once initialised; empty when the data folder is not set (settings live in memory only).</summary>
    internal static string FilePath => Current.m_ConfigFilePath;

    /// <summary>The current host's store, read from its data folder at the first use in that host.</summary>
    private static Store Current => s_Store.Value ?? Open();

    /// <summary>The value stored under <paramref name="key"/>, after storing <paramref name="defaultValue"/> there when the key was missing (in memory only).</summary>
    public static JsonNode? GetValue(string key, JsonNode? defaultValue)
    {
        var data = Current.m_ConfigData;
        if (!data.ContainsKey(key))
        {
            data[key] = defaultValue;
        }
        return data[key];
    }

    /// <summary>Whether <paramref name="key"/> is stored, without storing anything when it is not.</summary>
    public static bool TryGetValue(string key, out JsonNode? value) => Current.m_ConfigData.TryGetPropertyValue(key, out value);

    /// <summary>Stores <paramref name="Value"/> under <paramref name="key"/> in memory; an existing key keeps its place.</summary>
    public static void SetValue(string key, JsonNode? Value) => Current.m_ConfigData[key] = Value;

    /// <summary>Writes the whole store to the settings file, atomically (a temporary file renamed over the old one).</summary>
    public static void PersistentSaveToLocal() => Current.Save();

    /// <summary>Forgets the current host's store, so that its next call reads the file again; for tests.</summary>
    internal static void Reset() => s_Store.Value = null;

    private static Store Open()
    {
        var store = new Store();
        // Stored before it reads the file, so that whatever the reading sets off (a log listener) finds it instead of opening another.
        s_Store.Value = store;
        store.Initialise();
        return store;
    }

    private sealed class Store
    {
        public JsonObject m_ConfigData = [];
        public string m_ConfigFileName = "";
        public string m_ConfigFilePath = "";

        // Set when a bad file could not be moved aside, so that no save overwrites what the player has.
        private bool _saveBlocked;

        private bool _readOnly;

        public void Save()
        {
            if (m_ConfigFilePath.Length == 0 || _readOnly)
            {
                return;
            }
            if (_saveBlocked)
            {
                Debug.LogWarning($"{m_ConfigFilePath}: not saved, so as not to overwrite the unusable file there");
                return;
            }
            try
            {
                AtomicFile.WriteAllText(m_ConfigFilePath, m_ConfigData.ToJsonString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"{m_ConfigFilePath}: settings not saved: {Debug.ToOneLine(e.Message)}");
            }
        }

        /// <summary>Reads the settings file of the current host's data folder, or makes an empty one.</summary>
        public void Initialise()
        {
            m_ConfigFileName = "Config.json";
            m_ConfigData = [];
            var folder = Application.persistentDataPath;
            if (folder.Length == 0)
            {
                Debug.LogWarning("ConfigManager: no persistent data folder is set; settings live in memory only");
                m_ConfigFilePath = "";
                return;
            }
            m_ConfigFilePath = Path.Combine(folder, m_ConfigFileName);
            _readOnly = Application.persistentDataReadOnly;
            if (!_readOnly)
            {
                AtomicFile.RemoveStaleTemporaries(m_ConfigFilePath);
            }
            // A folder there is unusable like any bad file: read it so that it is set aside, not created over.
            if (File.Exists(m_ConfigFilePath) || Directory.Exists(m_ConfigFilePath))
            {
                Load();
            }
            else
            {
                CreateEmpty();
            }
        }

        private void CreateEmpty()
        {
            if (_readOnly)
            {
                return;
            }
            try
            {
                File.Create(m_ConfigFilePath).Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"{m_ConfigFilePath}: cannot be created: {Debug.ToOneLine(e.Message)}");
            }
        }

        private void Load()
        {
            if (!UserFile.TryReadText(m_ConfigFilePath, MaxFileBytes, out var text, out var problem))
            {
                if (problem != null)
                {
                    SetAside(problem, writeBack: false);
                }
                return;
            }
            if (string.IsNullOrWhiteSpace(text))
            {
                return;
            }
            JsonObject data;
            try
            {
                if (JsonNode.Parse(text) is not JsonObject parsed)
                {
                    SetAside("not a JSON object", writeBack: false);
                    return;
                }
                // Walk it once: a duplicate key only shows itself when the members are read.
                _ = parsed.Count;
                data = parsed;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                SetAside("not JSON: " + Debug.ToOneLine(e.Message), writeBack: false);
                return;
            }
            string? wrong = null;
            foreach (var (key, isBool) in s_Known)
            {
                if (data.TryGetPropertyValue(key, out var value) && !IsKind(value, isBool))
                {
                    data.Remove(key);
                    wrong = wrong == null ? $"\"{key}\"" : $"{wrong}, \"{key}\"";
                }
            }
            m_ConfigData = data;
            // A whole number is not yet a frame rate: 1 would crawl, 0 or less unpace the loop.
            if (data["TargetFrameRate"] is JsonValue rate && rate.TryGetValue<int>(out var fps) && (fps < MinFrameRate || fps > MaxFrameRate))
            {
                data["TargetFrameRate"] = DefaultFrameRate;
                Debug.LogWarning($"{m_ConfigFilePath}: \"TargetFrameRate\" {fps} is outside {MinFrameRate} to {MaxFrameRate}, so {DefaultFrameRate} is used");
            }
            if (wrong != null)
            {
                SetAside($"{wrong} not of the expected kind (whole numbers; \"SkipStartupLogo\" true or false), so the default is used", writeBack: true);
            }
        }

        private static bool IsKind(JsonNode? value, bool isBool)
        {
            if (value is not JsonValue v)
            {
                return false;
            }
            var kind = v.GetValueKind();
            return isBool ? kind is JsonValueKind.True or JsonValueKind.False : kind == JsonValueKind.Number && v.TryGetValue<int>(out _);
        }

        private void SetAside(string problem, bool writeBack)
        {
            if (_readOnly)
            {
                Debug.LogWarning($"{m_ConfigFilePath}: {problem}; left as it is (the data folder is read-only)");
                return;
            }
            string where;
            try
            {
                where = "set aside as " + Path.GetFileName(UserFile.SetAside(m_ConfigFilePath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saveBlocked = true;
                Debug.LogError($"{m_ConfigFilePath}: {problem}; it could not be set aside ({Debug.ToOneLine(e.Message)}), so settings will not be saved this run");
                return;
            }
            Debug.LogWarning($"{m_ConfigFilePath}: {problem}; {where}");
            if (writeBack)
            {
                Save();
            }
            else
            {
                CreateEmpty();
            }
        }
    }
}
