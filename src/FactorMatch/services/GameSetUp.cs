using Engine;

namespace Match3;

/// <summary>
/// The game's one set-up of a host, whoever runs it: the desktop window, a headless test, a probe,
/// a benchmark or a tool. Whatever the game needs of its host before the first scene loads is made
/// here, so that a headless run is the run a player has, without the pixels.
/// </summary>
public static class GameSetUp
{
    /// <summary>The game's default font, as an asset key.</summary>
    public const string FontKey = "Assets/03.Fonts/GameFont.ttf";

    /// <summary>The preferences file's name inside the data folder.</summary>
    public const string PreferencesFile = "prefs.json";

    /// <summary>The game's host options: its identity, over <paramref name="contentRoot"/> (the content beside the program when null), seeded with <paramref name="seed"/> (from entropy when null).</summary>
    public static GameHostOptions Options(string? contentRoot = null, ulong? seed = null)
        => GameIdentity.HostOptions with
        {
            ContentRoot = contentRoot ?? GameIdentity.HostOptions.ContentRoot,
            Seed = seed,
        };

    /// <summary>The default font's file under the options' content folder; null when the install lacks it (the window then draws with raylib's own).</summary>
    public static string? FontPath(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.DefaultFontPath;
    }

    /// <summary>
    /// Starts learning, on the thread pool, which pictures and texts the first screen draws: those of
    /// <paramref name="firstScene"/>, and from the launcher's scene those of "Main" and the title it
    /// leads to. Handed to the window's backend, which decodes the pictures while the window opens and
    /// rasterises the texts' glyphs on the pool before they first show.
    /// </summary>
    public static Task<AssetsAhead> FirstScreen(GameHostOptions options, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(options);
        string[] keys = firstScene == LaunchScene
            ? [SceneKey(LaunchScene), SceneKey(GameLauncher.NextScene), PanelKeys.Title]
            : [SceneKey(firstScene)];
        return AssetReadAhead.FirstScreen(options.ContentRoot, keys);
    }

    /// <summary>The scene a player's run starts in: the launcher's.</summary>
    public const string LaunchScene = "Launch";

    private static string SceneKey(string name) => $"Scenes/{name}.scene";

    /// <summary>
    /// Makes <paramref name="host"/> the game's: its data folder, the preferences file in it, and the
    /// recorder that keeps every level attempt there as a replay. With <paramref name="dataFolder"/>
    /// null nothing is kept on disk (settings and progress live in memory, attempts go unrecorded).
    /// With <paramref name="window"/> the desktop habits come too (the mute key, the pause in the
    /// background; see <see cref="DesktopHabits"/>), muted as that state was left.
    /// <paramref name="readOnly"/> says the data folder was found read-only: everything is read from
    /// it as usual and nothing is written there (no save is tried, attempts go unrecorded), and the
    /// desktop habits tell the player so once.
    /// Returns the host, so a caller can write <c>using var host = GameSetUp.Prepare(new GameHost(...), folder)</c>.
    /// </summary>
    public static GameHost Prepare(GameHost host, string? dataFolder, WindowState? window = null, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        host.PersistentDataPath = dataFolder ?? "";
        host.PersistentDataReadOnly = readOnly && dataFolder != null;
        host.Preferences = new PreferencesStore(dataFolder == null ? null : Path.Combine(dataFolder, PreferencesFile), host.PersistentDataReadOnly);
        if (dataFolder != null && !readOnly)
        {
            ReplayRecorder.Install(host, dataFolder);
        }
        if (window != null)
        {
            DesktopHabits.Install(window);
        }
        return host;
    }

    /// <summary>The game on a headless host, set up by <see cref="Prepare"/>: the same run every time for one <paramref name="seed"/>.</summary>
    public static HeadlessHost Headless(string? dataFolder, string? contentRoot = null, ulong seed = HeadlessHost.DefaultSeed, bool readOnly = false)
    {
        var headless = new HeadlessHost(Options(contentRoot, seed));
        Prepare(headless.Host, dataFolder, readOnly: readOnly);
        return headless;
    }
}
