using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Everything that lives in one running game: the active scene, the persistent scene, the
/// component lifecycle, routines, tweens and deferred destruction. There is one world per
/// host; the host makes it current (see <see cref="GameHost.Current"/>).
/// </summary>
public sealed class World
{

    private readonly List<Component> _updatables = new(1024);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _startBuffer = new(256);
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private int _buildDepth;
    private int _liveObjects;

    public World()
    {
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
        Routines = new RoutineScheduler(Clock);
    }

    /// <summary>The world of the current host (<see cref="GameHost.Current"/>); throws when no host is running.</summary>
    public static World Current => GameHost.Current?.World ?? throw new InvalidOperationException("No world is running: start a host first.");

    public static bool HasCurrent => GameHost.Current != null;

    /// <summary>Frame time, game time and frame count of this world.</summary>
    public GameClock Clock { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    internal RoutineScheduler Routines { get; }

    internal TweenRunner Tweens { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    internal List<Camera> Cameras { get; } = new(4);

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    internal List<Canvas> Canvases { get; } = new(16);

    /// <summary>The most recently enabled event system, or null.</summary>
    internal EventSystem? EventSystem { get; set; }

    /// <summary>The user-interface dispatch of this world's host; null for a world no host runs.</summary>
    internal UIEventStage? UIEvents { get; set; }

    /// <summary>Enabled world colliders, in the order they were enabled.</summary>
    internal List<BoxCollider2D> Colliders { get; } = new(256);

    /// <summary>While true, new objects and components wait to wake until the build ends.</summary>
    internal bool IsBuilding => _buildDepth > 0;

    public int LiveObjectCount => _liveObjects;

    public int RunningRoutineCount => Routines.RunningCount;

    public int RunningTweenCount => Tweens.RunningCount;

    /// <summary>Runs <paramref name="action"/> on the main thread in the completion phase of a coming frame. Safe from any thread.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>
    /// Builds a tree without waking it: objects and components made inside wait until the matching
    /// <see cref="EndBuild"/>, which wakes the built root when it is active.
    /// </summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild(GameObject? root)
    {
        _buildDepth--;
        if (_buildDepth == 0 && root != null && root.IsAlive && root.activeInHierarchy)
        {
            Activate(root);
        }
    }

    /// <summary>Makes <paramref name="scene"/> the scene that new objects join.</summary>
    internal void SetActiveScene(Scene scene) => ActiveScene = scene;

    internal void OnObjectCreated() => _liveObjects++;

    internal void OnComponentAdded(Component c)
    {
        if (ComponentTraits.HasUpdate(c))
        {
            _updatables.Add(c);
        }
        if (!IsBuilding && c.gameObject.activeInHierarchy)
        {
            Wake(c);
        }
    }


    private void Wake(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
        if (c.enabled && !c.enabledCalled && !c.destroyed && c.gameObject.activeInHierarchy)
        {
            CallEnable(c);
        }
    }

    internal void CallEnable(Component c)
    {
        c.enabledCalled = true;
        if (!c.started)
        {
            _startQueue.Add(c);
        }
        c.OnEnable();
    }

    internal void CallDisable(Component c)
    {
        c.enabledCalled = false;
        c.OnDisable();
    }

    /// <summary>Wakes or re-enables everything at and below an object that became active.</summary>
    internal void Activate(GameObject obj)
    {
        if (!obj.activeSelf || obj.destroyed)
        {
            return;
        }
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!obj.activeInHierarchy)
            {
                return;
            }
            Wake(components[i]);
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            Activate(t.GetChild(i).gameObject);
        }
    }

    /// <summary>Disables everything at and below an object that became inactive, and stops its routines.</summary>
    internal void Deactivate(GameObject obj)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.enabledCalled)
            {
                CallDisable(c);
            }
            Routines.StopAll(c);
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf)
            {
                Deactivate(child);
            }
        }
    }

    internal void RequestDestroy(GameObject obj)
    {
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyRequested(GameObject obj)
    {
        obj.destroyRequested = true;
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            MarkDestroyRequested(t.GetChild(i).gameObject);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        }
        _componentDestroyQueue.Add(c);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == PersistentScene)
        {
            return;
        }
        root.scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.MoveToScene(PersistentScene);
    }

    /// <summary>Calls Start on every enabled component that has not started, including ones made by those calls.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBuffer)
            {
                if (!c.started && c.enabledCalled && !c.destroyed)
                {
                    c.started = true;
                    c.Start();
                }
            }
        }
        _startBuffer.Clear();
    }

    internal void RunUpdates()
    {
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (c.started && c.enabledCalled && !c.destroyed)
            {
                c.Update();
            }
        }
    }

    internal void RunRoutines() => Routines.Tick();

    internal void RunTweens() => Tweens.Tick(Clock.DeltaTime);

    internal void RunMainThreadQueue()
    {
        // Only what was queued before this phase runs now, so a completion that queues more cannot stall the frame.
        var n = _mainThreadQueue.Count;
        for (var i = 0; i < n && _mainThreadQueue.TryDequeue(out var action); i++)
        {
            action();
        }
    }

    /// <summary>Destroys what was marked during the frame: OnDisable and OnDestroy, children first.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (!c.destroyed)
            {
                DestroyNow(c);
                c.gameObject.RemoveComponent(c);
            }
        }
        _componentDestroyQueue.Clear();
        // Destruction can run OnDestroy code that destroys more; those go in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyTree(_destroyQueue[i], detach: true);
        }
        _destroyQueue.Clear();
        _updatables.RemoveAll(static c => c.destroyed);
    }

    private void DestroyTree(GameObject obj, bool detach)
    {
        if (obj.destroyed)
        {
            return;
        }
        var t = obj.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            DestroyTree(t.GetChild(i).gameObject, detach: false);
        }
        var components = obj.components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            DestroyNow(components[i]);
        }
        obj.destroyed = true;
        _liveObjects--;
        if (detach)
        {
            if (t.parent != null)
            {
                t.parent.DetachChild(t);
            }
            else
            {
                obj.scene.RemoveRoot(obj);
            }
        }
    }

    private void DestroyNow(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c.enabledCalled)
        {
            CallDisable(c);
        }
        Routines.StopAll(c);
        c.destroyed = true;
        if (c.awoken)
        {
            c.OnDestroy();
        }
    }

    /// <summary>Destroys every root of the active scene at once and makes <paramref name="next"/> active.</summary>
    internal void ReplaceActiveScene(Scene next)
    {
        var old = ActiveScene;
        // Switch first: an object made by an OnDestroy below joins the new scene, not the dropped one.
        ActiveScene = next;
        for (var i = old.roots.Count - 1; i >= 0; i--)
        {
            var root = old.roots[i];
            MarkDestroyRequested(root);
            DestroyTree(root, detach: false);
        }
    }

    internal T? FindFirst<T>() where T : class
        => FindFirstIn<T>(ActiveScene) ?? FindFirstIn<T>(PersistentScene);

    private static T? FindFirstIn<T>(Scene scene) where T : class
    {
        // Index loops: a foreach over the read-only list would box an enumerator every call.
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].IsAlive ? roots[i].GetComponentInChildren<T>() : null;
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    internal void FindAll<T>(List<T> results) where T : class
    {
        FindAllIn(ActiveScene, results);
        FindAllIn(PersistentScene, results);
    }

    private static void FindAllIn<T>(Scene scene, List<T> results) where T : class
    {
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsAlive)
            {
                roots[i].GetComponentsInChildren(results);
            }
        }
    }
}
