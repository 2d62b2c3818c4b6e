namespace FactorMatch.Probes;

/// <summary>
/// The two files a save writes, "Config.json" and the preferences, as the kill probe fills them:
/// every value follows from one counter and the size changes with it, so a file that mixes two saves
/// or stops part-way never passes <see cref="SavedFiles.Check"/>.
/// </summary>
public enum SavedFile
{
    Preferences,
    Config,
}
