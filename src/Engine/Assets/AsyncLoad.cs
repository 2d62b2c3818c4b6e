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
    private readonly Func<AssetRead, T> _finish;
    private Action<AsyncLoad<T>>? _completed;

    internal AsyncLoad(string key, Func<AssetRead, T> finish)
    {
        Key = key;
        _finish = finish;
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

    internal PendingWork<AssetRead> Work { get; } = new(waitForLaterFrame: true);

    bool IPendingLoad.KeepsOrder => false;

    bool IPendingLoad.IsWorkDone => Work.IsDone;

    bool IPendingLoad.IsReady(int frame) => Work.IsReady(frame);

    void IPendingLoad.Complete()
    {
        if (Work.Error != null)
        {
            // Handed over as it is: throwing it again here would replace the worker's stack trace with this one.
            Error = Work.Error;
            Status = AsyncLoadStatus.Failed;
        }
        else
        {
            try
            {
                Result = _finish(Work.Raw!);
                Status = AsyncLoadStatus.Succeeded;
            }
            catch (Exception e)
            {
                Error = e;
                Status = AsyncLoadStatus.Failed;
            }
        }
        Work.Clear();
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    public override string ToString() => $"{Key} ({Status})";
}
