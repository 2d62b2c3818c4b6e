namespace Engine;

/// <summary>
/// The asynchronous loads of one host waiting for the completion phase. Each frame, first every
/// ready asset load completes, in any order; then scene loads complete strictly in the order they
/// were asked for, a scene held back by its activation holding back those after it.
/// </summary>
internal sealed class PendingLoads : IFrameStage
{
    private readonly List<IPendingLoad?> _loads = [];
    private readonly List<IPendingLoad> _inOrder = [];

    public void Add(IPendingLoad load)
    {
        if (load.KeepsOrder)
        {
            _inOrder.Add(load);
        }
        else
        {
            _loads.Add(load);
        }
    }

    /// <summary>Loads asked for and not yet completed, held-back scene activations among them.</summary>
    public int Count => _loads.Count + _inOrder.Count;

    /// <summary>True while the thread pool still works on a load of this host (its read or parse is not over).</summary>
    public bool HasWorkInFlight
    {
        get
        {
            foreach (var load in _loads)
            {
                if (load is { IsWorkDone: false })
                {
                    return true;
                }
            }
            foreach (var load in _inOrder)
            {
                if (!load.IsWorkDone)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True when a load would complete in frame <paramref name="frame"/>: its work is over and nothing holds it back.</summary>
    public bool AnyReady(int frame)
    {
        foreach (var load in _loads)
        {
            if (load != null && load.IsReady(frame))
            {
                return true;
            }
        }
        return _inOrder.Count > 0 && _inOrder[0].IsReady(frame);
    }

    public void Run(InputFrame input)
    {
        var frame = Time.frameCount;
        var completed = false;
        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load != null && load.IsReady(frame))
            {
                _loads[i] = null;
                completed = true;
                load.Complete();
            }
        }
        if (completed)
        {
            _loads.RemoveAll(static p => p == null);
        }
        while (_inOrder.Count > 0 && _inOrder[0].IsReady(frame))
        {
            var load = _inOrder[0];
            _inOrder.RemoveAt(0);
            load.Complete();
        }
    }
}

/// <summary>A load whose work runs off the main thread and whose completion runs in the completion phase.</summary>
internal interface IPendingLoad
{
    /// <summary>Whether it completes only after those of its kind asked for before it.</summary>
    bool KeepsOrder { get; }

    /// <summary>Whether the off-thread part is over (its completion may still wait for a frame or for activation).</summary>
    bool IsWorkDone { get; }

    bool IsReady(int frame);

    void Complete();
}
