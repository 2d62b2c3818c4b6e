namespace Engine;

/// <summary>
/// The game's entry point to preferences: forwards every call to <see cref="Store"/>, the current
/// host's store (see <see cref="GameHost.Preferences"/>). Until the application sets it at start-up
/// it is an in-memory store that saves nowhere. Every call needs a running host.
/// </summary>
public static class Prefs
{
    /// <summary>The store every call goes to. Setting it replaces the current host's store; unsaved values of the old one are lost.</summary>
    public static PreferencesStore Store
    {
        get => Host.Preferences;
        set => Host.Preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No host is running: preferences belong to a running host.");

    /// <inheritdoc cref="PreferencesStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferencesStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="PreferencesStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PreferencesStore.Save"/>
    public static void Save() => Store.Save();
}
