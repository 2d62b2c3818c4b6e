/*
 * Turns a scene name into the active scene by one of three routes. Load reads on the calling
 * thread and queues an operation whose work is already done, LoadAsync queues one whose read runs
 * on the thread pool, and LoadFirst skips the queue and activates inside the call. Each checks the
 * name against the scene list first. All end in the Activate overload that takes a compiled
 * template, which swaps the scene, builds its objects, wakes them and raises sceneLoaded; queued
 * operations get there through the other overload, which finishes their assets first.
 */
namespace Engine;

/// <summary>The scene list and the scene loads of one host; loaded scenes activate in the completion phase (<see cref="PendingLoads"/>), in the order they were asked for.</summary>
internal sealed class SceneLoader(AssetStore store, PendingLoads pending)
{
    public const string ListKey = "Scenes/SceneList.json";

    /// <summary>
    /// Null until Names is first read, then kept, so later edits to the list file go unseen by this
    /// loader. A read that throws leaves it null, and the next use tries again.
    /// </summary>
    private string[]? _names;

    public event Action<Scene>? sceneLoaded;

    /// <summary>The names in <c>Scenes/SceneList.json</c>: <c>{ "scenes": ["Sandbox", "Demo"] }</c>.</summary>
    public string[] Names => _names ??= ReadList();

    public static string KeyOf(string name) => $"Scenes/{name}.scene";

    public void CheckName(string name)
    {
        // The match is exact, case included: "demo" does not find "Demo".
        if (Array.IndexOf(Names, name) < 0)
        {
            throw new AssetException(ListKey, $"no scene '{name}' in {ListKey} (scenes: {(Names.Length == 0 ? "none" : string.Join(", ", Names))})");
        }
    }

    public void Load(string name)
    {
        CheckName(name);
        var op = new SceneLoadOperation(name, waitForLaterFrame: false, Activate);
        var compiled = store.Compiled(KeyOf(name), []);
        // Reading comes before the operation is queued, so a bad file throws to the caller with
        // nothing pending.
        store.LoadAll(compiled);
        // The dependency list is empty because LoadAll has just dealt with the assets, which
        // leaves FinishAll nothing to do at activation.
        op.Work.Done(new AssetRead(compiled, []), null);
        pending.Add(op);
    }

    public void LoadFirst(string name)
    {
        if (World.Current.Clock.FrameCount > 0)
        {
            throw new InvalidOperationException($"Scene '{name}' cannot be the first scene: frames have run; load it with LoadScene.");
        }
        CheckName(name);
        var compiled = store.Compiled(KeyOf(name), []);
        store.LoadAll(compiled);
        // No operation is involved, so a failure here reaches the caller as an exception.
        Activate(name, compiled);
        StartupTrace.Mark("scene activated");
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        CheckName(name);
        var op = new SceneLoadOperation(name, waitForLaterFrame: true, Activate);
        // Queued before the read starts, so the place in the queue follows the order of calls and
        // not which read ends first.
        pending.Add(op);
        op.Work.RunOnPool(() =>
        {
            op.progress = 0.1f;
            var compiled = store.Compiled(KeyOf(name), []);
            op.progress = 0.6f;
            var deps = new List<(Type type, string key, object raw)>();
            var seen = new HashSet<string>();
            foreach (var (type, depKey) in compiled.Assets)
            {
                // An asset referred to twice is read once, as the second Add returns false.
                if (seen.Add(depKey))
                {
                    // Read runs before the outer Add and is handed the same list and set, so
                    // whatever it appends stands ahead of the asset that asked for it.
                    deps.Add((type, depKey, store.Read(type, depKey, deps, seen)));
                }
            }
            StartupTrace.Mark("scene read");
            return new AssetRead(compiled, deps);
        });
        return op;
    }

    /// <summary>Finishes the scene's assets, then replaces the active scene with it; a failure to finish an asset leaves the current scene.</summary>
    private Exception? Activate(SceneLoadOperation op, AssetRead read)
    {
        try
        {
            // Done before the world is touched: an exception here is returned, becomes the
            // operation's error and leaves the old scene active.
            store.FinishAll(read.Deps);
        }
        catch (Exception e)
        {
            return e;
        }
        Activate(op.sceneName, (CompiledTemplate)read.Asset);
        StartupTrace.Mark("scene activated");
        return null;
    }

    private void Activate(string name, CompiledTemplate compiled)
    {
        var world = World.Current;
        var scene = new Scene(name);
        world.ReplaceActiveScene(scene);
        var roots = new List<GameObject>(compiled.RootCount);
        try
        {
            world.BeginBuild();
            try
            {
                if (compiled.Nodes.Length > 0)
                {
                    compiled.Build(null, roots);
                }
            }
            finally
            {
                // In a finally block so that the build is closed even when a node throws. Waking
                // starts after it, when all roots exist.
                world.EndBuild(null);
            }
            foreach (var root in roots)
            {
                // Checked just before each root's turn, since waking an earlier root can destroy
                // or deactivate a later one.
                if (root.IsAlive && root.activeInHierarchy)
                {
                    world.Activate(root);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A component that refuses its data while the scene wakes knows its object, not the file.
            throw new AssetException(compiled.Key, $"{compiled.Key}: {e.Message}", e);
        }
        // Reached only when no root threw while waking; a scene without nodes gets here too. For a
        // queued load this comes before the operation's own completed event.
        sceneLoaded?.Invoke(scene);
    }

    private string[] ReadList()
    {
        var json = new JsonRead(ListKey);
        var o = json.Object(json.Parse(store.ReadText(ListKey)), "");
        json.OnlyMembers(o, "", "the scene list", "scenes");
        var list = json.Array(o["scenes"], "scenes");
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var name = json.String(list[i], JsonRead.Index("scenes", i));
            // The name becomes part of a file path in KeyOf, so empty names, separators and ".."
            // are refused; "a/b" as the second entry throws an error that points at index 1.
            if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal))
            {
                throw json.Error(JsonRead.Index("scenes", i), $"expected a plain scene name, found '{name}'");
            }
            names[i] = name;
        }
        // Returned only when all entries passed, so one bad name fails the whole list.
        return names;
    }
}
