using Engine;
using Match3;

namespace FactorMatch.Probes;

/// <summary>
/// The child half of the kill probe: starts as the game does (which removes what a killed save
/// left), saves once, says "ready" on stdout, waits for a line on stdin, then saves round after round until it
/// is killed.
/// </summary>
public static class SaveLoop
{
    public const string Ready = "ready";

    public static int Run(SavedFile file, string folder)
    {
        using var host = new HeadlessHost();
        host.MakeCurrent();
        Application.persistentDataPath = folder;
        var path = Path.Combine(folder, SavedFiles.NameOf(file));
        PreferencesStore? store = null;
        int counter;
        if (file == SavedFile.Preferences)
        {
            store = new PreferencesStore(path);
            counter = store.GetInt("Counter");
        }
        else
        {
            counter = ConfigManager.TryGetValue("Counter", out var value) && value != null ? value.GetValue<int>() : 0;
        }
        // One save before "ready", so that the kills land in saves and not in the first one's JIT.
        Save(store, ++counter);
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        if (Console.In.ReadLine() == null)
        {
            return 0;
        }
        while (true)
        {
            Save(store, ++counter);
        }
    }

    private static void Save(PreferencesStore? store, int counter)
    {
        if (store != null)
        {
            SavePreferences(store, counter);
        }
        else
        {
            SaveConfig(counter);
        }
    }

    private static void SavePreferences(PreferencesStore store, int counter)
    {
        store.DeleteAll();
        store.SetInt("Counter", counter);
        for (int i = 0; i < SavedFiles.PreferenceKeys(counter); i++)
        {
            store.SetInt("k" + i, counter);
        }
        store.Save();
    }

    private static void SaveConfig(int counter)
    {
        ConfigManager.SetValue("BGMVolume", SavedFiles.Volume(counter));
        ConfigManager.SetValue("SFXVolume", 100 - SavedFiles.Volume(counter));
        ConfigManager.SetValue("TargetFrameRate", SavedFiles.FrameRate(counter));
        ConfigManager.SetValue("SkipStartupLogo", SavedFiles.SkipLogo(counter));
        ConfigManager.SetValue("Counter", counter);
        ConfigManager.SetValue("Pad", new string(SavedFiles.PaddingChar(counter), SavedFiles.ConfigPadding(counter)));
        ConfigManager.PersistentSaveToLocal();
    }
}
