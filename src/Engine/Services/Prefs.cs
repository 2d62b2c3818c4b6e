namespace Engine;

/// <summary>
/// The game's entry point to preferences: forwards every call to <see cref="Store"/>. Until the
/// application sets <see cref="Store"/> at start-up it is an in-memory store that saves nowhere.
/// </summary>
public static class Prefs
{
    private static PreferencesStore s_store = new(null);

    /// <summary>The store every call goes to. Setting it replaces the store; unsaved values of the old one are lost.</summary>
    public static PreferencesStore Store
    {
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="PreferencesStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferencesStore.SetInt"/>
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);

    /// <inheritdoc cref="PreferencesStore.HasKey"/>
    public static bool HasKey(string key) => s_store.HasKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteKey"/>
    public static void DeleteKey(string key) => s_store.DeleteKey(key);

    /// <inheritdoc cref="PreferencesStore.DeleteAll"/>
    public static void DeleteAll() => s_store.DeleteAll();

    /// <inheritdoc cref="PreferencesStore.Save"/>
    public static void Save() => s_store.Save();
}
