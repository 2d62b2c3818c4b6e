namespace Engine;

/// <summary>The scene list and the scene loads of one host; activates loaded scenes in the completion phase, in the order they were asked for.</summary>
internal sealed class SceneLoader(AssetStore store) : IFrameStage
{
    public const string ListKey = "Scenes/SceneList.json";

    private readonly List<SceneLoadOperation> _queue = [];
    private string[]? _names;

    public event Action<Scene>? sceneLoaded;

    /// <summary>The names in <c>Scenes/SceneList.json</c>: <c>{ "scenes": ["Sandbox", "Demo"] }</c>.</summary>
    public string[] Names => _names ??= ReadList();

    public static string KeyOf(string name) => $"Scenes/{name}.scene";

    public void CheckName(string name)
    {
        if (Array.IndexOf(Names, name) < 0)
        {
            throw new AssetException(ListKey, $"no scene '{name}' in {ListKey} (scenes: {(Names.Length == 0 ? "none" : string.Join(", ", Names))})");
        }
    }

    public void Load(string name)
    {
        CheckName(name);
        var op = new SceneLoadOperation(name, waitForLaterFrame: false)
        {
            compiled = store.Compiled(KeyOf(name), []),
            progress = 0.9f,
        };
        op.workerDone = true;
        store.LoadAll(op.compiled);
        _queue.Add(op);
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        CheckName(name);
        var op = new SceneLoadOperation(name, waitForLaterFrame: true);
        _queue.Add(op);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                var key = KeyOf(name);
                op.progress = 0.1f;
                op.compiled = store.Compiled(key, []);
                op.progress = 0.6f;
                var seen = new HashSet<string>();
                foreach (var (type, depKey) in op.compiled.Assets)
                {
                    if (seen.Add(depKey))
                    {
                        op.deps.Add((type, depKey, store.Read(type, depKey, op.deps, seen)));
                    }
                }
            }
            catch (Exception e)
            {
                op.error = e;
            }
            op.progress = 0.9f;
            op.workerDone = true;
        });
        return op;
    }

    public void Run(InputFrame input)
    {
        var frame = Time.frameCount;
        while (_queue.Count > 0)
        {
            var op = _queue[0];
            if (!op.workerDone || frame <= op.startFrame || (op.error == null && !op.allowSceneActivation))
            {
                return;
            }
            _queue.RemoveAt(0);
            if (op.error == null)
            {
                try
                {
                    store.FinishAll(op.deps);
                }
                catch (Exception e)
                {
                    op.error = e;
                }
            }
            if (op.error == null)
            {
                Activate(op.sceneName, op.compiled!);
            }
            op.Finish();
        }
    }

    private void Activate(string name, CompiledTemplate compiled)
    {
        var world = World.Current;
        var scene = new Scene(name);
        world.ReplaceActiveScene(scene);
        var roots = new List<GameObject>(compiled.RootCount);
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
            world.EndBuild(null);
        }
        foreach (var root in roots)
        {
            if (root.IsAlive && root.activeInHierarchy)
            {
                world.Activate(root);
            }
        }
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
            if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal))
            {
                throw json.Error(JsonRead.Index("scenes", i), $"expected a plain scene name, found '{name}'");
            }
            names[i] = name;
        }
        return names;
    }
}
