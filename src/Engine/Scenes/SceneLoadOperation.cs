namespace Engine;

/// <summary>
/// A scene on its way. <see cref="progress"/> climbs from 0 to 0.9 while the file is read and parsed
/// on the thread pool, and stays at 0.9 while <see cref="allowSceneActivation"/> is false. Once
/// allowed, in a completion phase of a later frame, the old scene is destroyed, the new scene is built
/// and woken, then <see cref="progress"/> becomes 1, <see cref="isDone"/> true and
/// <see cref="completed"/> runs.
/// </summary>
public sealed class SceneLoadOperation
{
    private volatile float _progress;
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, bool waitForLaterFrame)
    {
        this.sceneName = sceneName;
        startFrame = waitForLaterFrame ? Time.frameCount : int.MinValue;
    }

    internal readonly int startFrame;
    internal volatile bool workerDone;
    internal CompiledTemplate? compiled;
    internal List<(Type type, string key, object raw)> deps = [];

    public string sceneName { get; }

    public float progress
    {
        get => _progress;
        internal set => _progress = value;
    }

    /// <summary>While false the loaded scene waits (progress 0.9); set it true to let it replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; private set; }

    /// <summary>Why the scene could not load, once <see cref="isDone"/>; the current scene stays.</summary>
    public Exception? error { get; internal set; }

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

    internal void Finish()
    {
        if (error == null)
        {
            progress = 1f;
        }
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"{sceneName} ({progress:0.##})";
}
