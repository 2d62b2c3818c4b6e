namespace Engine;

/// <summary>
/// A scene on its way. <see cref="progress"/> climbs from 0 to 0.9 while the file is read and parsed
/// on the thread pool, and stays at 0.9 while <see cref="allowSceneActivation"/> is false. Once
/// allowed, in a completion phase of a later frame, the old scene is destroyed, the new scene is built
/// and woken, then <see cref="progress"/> becomes 1, <see cref="isDone"/> true and
/// <see cref="completed"/> runs.
/// </summary>
public sealed class SceneLoadOperation : IPendingLoad
{
    private readonly Func<SceneLoadOperation, AssetRead, Exception?> _activate;
    private volatile float _progress;
    private Action<SceneLoadOperation>? _completed;

    /// <summary><paramref name="activate"/> builds the scene from what was read, or returns why it could not.</summary>
    internal SceneLoadOperation(string sceneName, bool waitForLaterFrame, Func<SceneLoadOperation, AssetRead, Exception?> activate)
    {
        this.sceneName = sceneName;
        _activate = activate;
        Work = new PendingWork<AssetRead>(waitForLaterFrame);
    }

    /// <summary>The compiled scene file and every asset it refers to.</summary>
    internal PendingWork<AssetRead> Work { get; }

    public string sceneName { get; }

    /// <summary>0.9 exactly once the read is handed over, so a scene shown at 0.9 activates as soon as it is allowed.</summary>
    public float progress
    {
        get => isDone && error == null ? 1f : Work.IsDone ? 0.9f : _progress;
        internal set => _progress = value;
    }

    /// <summary>While false the loaded scene waits (progress 0.9); set it true to let it replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; private set; }

    /// <summary>True once <see cref="Cancel"/> has given the load up; it then never activates.</summary>
    public bool isCancelled { get; private set; }

    /// <summary>Why the scene could not load, once <see cref="isDone"/>; the current scene stays.</summary>
    public Exception? error { get; private set; }

    /// <summary>Runs once after the new scene's objects woke (or after a failure); added after that, it runs at once.</summary>
    public event Action<SceneLoadOperation>? completed
    {
        add
        {
            if (isDone)
            {
                value?.Invoke(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    bool IPendingLoad.KeepsOrder => true;

    bool IPendingLoad.IsWorkDone => Work.IsDone;

    bool IPendingLoad.IsReady(int frame) => Work.IsReady(frame) && (Work.Error != null || allowSceneActivation || isCancelled);

    /// <summary>
    /// Gives up a load that nobody will let in: it never activates, and it leaves the queue as soon as
    /// its read is over, so the loads asked for after it are not held behind it. Its
    /// <see cref="completed"/> still runs then, with <see cref="isCancelled"/> true and no error. Does
    /// nothing once the load is done.
    /// </summary>
    public void Cancel()
    {
        if (!isDone)
        {
            isCancelled = true;
        }
    }

    void IPendingLoad.Complete()
    {
        error = isCancelled ? null : Work.Error ?? _activate(this, Work.Raw!);
        Work.Clear();
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"{sceneName} ({progress:0.##})";
}
