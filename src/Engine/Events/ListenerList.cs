namespace Engine;

/// <summary>
/// The code listeners of an event. A listener removed while the event runs leaves a hole that is
/// closed once the outermost run ends, so removing one never shifts the next out of this run.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate?> _slots = [];
    private int _count;
    private int _running;
    private bool _hasHoles;

    public int Count => _count;

    /// <summary>Slots to walk in a run, listeners added by that run included; removed ones read null.</summary>
    public int SlotCount => _slots.Count;

    public TDelegate? this[int slot] => _slots[slot];

    public void Add(TDelegate listener)
    {
        _slots.Add(listener);
        _count++;
    }

    public void Remove(TDelegate listener)
    {
        var slot = _slots.IndexOf(listener);
        if (slot < 0)
        {
            return;
        }
        _count--;
        if (_running > 0)
        {
            _slots[slot] = null;
            _hasHoles = true;
        }
        else
        {
            _slots.RemoveAt(slot);
        }
    }

    public void Clear()
    {
        _count = 0;
        if (_running > 0)
        {
            for (var i = 0; i < _slots.Count; i++)
            {
                _slots[i] = null;
            }
            _hasHoles = true;
        }
        else
        {
            _slots.Clear();
        }
    }

    /// <summary>Marks a run; pair with <see cref="EndRun"/> in a finally.</summary>
    public void BeginRun() => _running++;

    public void EndRun()
    {
        if (--_running == 0 && _hasHoles)
        {
            _hasHoles = false;
            _slots.RemoveAll(static l => l == null);
        }
    }
}
