namespace Engine;

/// <summary>Where an asynchronous load stands.</summary>
public enum AsyncLoadStatus
{
    Running,
    Succeeded,
    Failed,
}

/// <summary>
/// An asset (or a template instance) on its way. The reading and parsing run on the thread pool;
/// the status, <see cref="Result"/>, <see cref="Error"/> and <see cref="Completed"/> change on the
/// main thread, in the completion phase of a frame after the one the load was started in, even when
/// the asset was already loaded.
/// </summary>
public sealed class AsyncLoad<T> : IPendingLoad where T : class
{
    private readonly int _startFrame;
    private readonly Func<object, T> _finish;
    private object? _raw;
    private Exception? _workerError;
    private volatile bool _workerDone;
    private Action<AsyncLoad<T>>? _completed;

    internal AsyncLoad(string key, Func<object, T> finish)
    {
        Key = key;
        _finish = finish;
        _startFrame = Time.frameCount;
    }

    public string Key { get; }

    public AsyncLoadStatus Status { get; private set; }

    public bool IsDone => Status != AsyncLoadStatus.Running;

    /// <summary>The asset once <see cref="Status"/> is <see cref="AsyncLoadStatus.Succeeded"/>.</summary>
    public T? Result { get; private set; }

    /// <summary>Why the load failed, once <see cref="Status"/> is <see cref="AsyncLoadStatus.Failed"/>.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Runs once, on the main thread, when the load is done; a handler added after that runs at once.</summary>
    public event Action<AsyncLoad<T>>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Called from the worker when the reading is over.</summary>
    internal void WorkerDone(object? raw, Exception? error)
    {
        _raw = raw;
        _workerError = error;
        _workerDone = true;
    }

    bool IPendingLoad.IsReady(int frame) => _workerDone && frame > _startFrame;

    void IPendingLoad.Complete()
    {
        if (_workerError != null)
        {
            // Handed over as it is: throwing it again here would replace the worker's stack trace with this one.
            Error = _workerError;
            Status = AsyncLoadStatus.Failed;
        }
        else
        {
            try
            {
                Result = _finish(_raw!);
                Status = AsyncLoadStatus.Succeeded;
            }
            catch (Exception e)
            {
                Error = e;
                Status = AsyncLoadStatus.Failed;
            }
        }
        _raw = null;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"{Key} ({Status})";
}
