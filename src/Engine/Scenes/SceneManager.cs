namespace Engine;

/// <summary>
/// Scenes by name. <c>Scenes/SceneList.json</c> (<c>{ "scenes": ["Sandbox", "Demo"] }</c>) names
/// them; scene NAME is the file <c>Scenes/NAME.scene</c> (<c>{ "roots": [ node, ... ] }</c>). A new
/// scene replaces the active one in the completion phase: the old scene's roots are destroyed
/// (OnDisable, OnDestroy), the new one is built and woken, then <see cref="sceneLoaded"/> runs.
/// Objects kept with DontDestroyOnLoad are never touched.
/// </summary>
public static class SceneManager
{
    private static SceneLoader Loader => (GameHost.Current ?? throw new InvalidOperationException("No host is running: scenes load on a running host.")).SceneLoader;

    /// <summary>Runs after a loaded scene's objects woke, with that scene; before the load operation's completion.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Loader.sceneLoaded += value;
        remove => Loader.sceneLoaded -= value;
    }

    /// <summary>The names of the scene list, in order.</summary>
    public static IReadOnlyList<string> sceneNames => Loader.Names;

    /// <summary>
    /// The scene list of the content folder <paramref name="contentRoot"/>, read without a host, so that
    /// a launcher can check a scene name before it opens a window. Throws <see cref="AssetException"/>
    /// (a <see cref="DataException"/> for a bad file) naming the file and what was wrong.
    /// </summary>
    public static IReadOnlyList<string> ReadSceneList(string contentRoot) => new SceneLoader(new AssetStore(contentRoot), new PendingLoads()).Names;

    public static Scene GetActiveScene() => World.Current.ActiveScene;

    /// <summary>
    /// Reads and parses the scene now (an unknown name or a bad file throws here) and replaces the
    /// current scene in this frame's completion phase (the next frame's, when called outside a frame).
    /// </summary>
    public static void LoadScene(string name) => Loader.Load(name);

    /// <summary>
    /// Before the host's first frame: reads the scene and makes it the active one at once, its objects
    /// awake inside the call, so that their Start calls run in the first frame. For the scene a run
    /// starts in (with <see cref="LoadScene"/> the first frame would do nothing but wake it); throws
    /// <see cref="InvalidOperationException"/> once a frame has run.
    /// </summary>
    public static void LoadFirstScene(string name) => Loader.LoadFirst(name);

    /// <summary>Checks the name at once (an unknown name throws), then reads and parses the scene on the thread pool.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Loader.LoadAsync(name);
}
