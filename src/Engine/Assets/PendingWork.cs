namespace Engine;

/// <summary>
/// The worker half of an asynchronous load: what the thread pool read (or why it failed), handed to
/// the main thread once it is done and, for loads that wait for a later frame, once the frame in
/// which the load was asked for has passed.
/// </summary>
internal sealed class PendingWork<TRaw>(bool waitForLaterFrame) where TRaw : class
{
    private readonly int _startFrame = waitForLaterFrame ? Time.frameCount : int.MinValue;
    private TRaw? _raw;
    private Exception? _error;
    private volatile bool _done;

    /// <summary>Set once the work is over; <see cref="Raw"/> and <see cref="Error"/> are read only after it.</summary>
    public bool IsDone => _done;

    public TRaw? Raw => _raw;

    public Exception? Error => _error;

    public bool IsReady(int frame) => _done && frame > _startFrame;

    /// <summary>Runs <paramref name="work"/> on the thread pool; a throw becomes <see cref="Error"/>.</summary>
    public void RunOnPool(Func<TRaw> work) => ThreadPool.QueueUserWorkItem(_ =>
    {
        try
        {
            Done(work(), null);
        }
        catch (Exception e)
        {
            Done(null, e);
        }
    });

    public void Done(TRaw? raw, Exception? error)
    {
        _raw = raw;
        _error = error;
        _done = true;
    }

    /// <summary>Lets go of what the worker read once it has been used.</summary>
    public void Clear() => _raw = null;
}
