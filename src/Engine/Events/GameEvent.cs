namespace Engine;

/// <summary>
/// An event with listeners added in code and persistent calls set by a template or scene
/// ("target", "method", optional string "arg"). Persistent calls run first, in their order.
/// </summary>
public class GameEvent : IPersistentCallTarget
{
    private readonly ListenerList<Action> _listeners = new();
    private readonly List<PersistentCall> _persistent = [];

    public int ListenerCount => _listeners.Count + _persistent.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method of a component; the loader checks the method exists and takes no argument or one string.</summary>
    public void AddPersistentCall(PersistentCall call) => _persistent.Add(call);

    public void Invoke()
    {
        foreach (var call in _persistent)
        {
            call.Invoke();
        }
        _listeners.BeginRun();
        try
        {
            for (var i = 0; i < _listeners.SlotCount; i++)
            {
                _listeners[i]?.Invoke();
            }
        }
        finally
        {
            _listeners.EndRun();
        }
    }
}

/// <summary>An event that hands a value to its listeners (a slider's value, a toggle's state).</summary>
public class GameEvent<T> : IPersistentCallTarget
{
    private readonly ListenerList<Action<T>> _listeners = new();
    private readonly List<PersistentCall> _persistent = [];

    public int ListenerCount => _listeners.Count + _persistent.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void AddPersistentCall(PersistentCall call) => _persistent.Add(call);

    public void Invoke(T value)
    {
        foreach (var call in _persistent)
        {
            call.Invoke(value);
        }
        _listeners.BeginRun();
        try
        {
            for (var i = 0; i < _listeners.SlotCount; i++)
            {
                _listeners[i]?.Invoke(value);
            }
        }
        finally
        {
            _listeners.EndRun();
        }
    }
}

/// <summary>
/// A call bound in data: a method on a component, with no argument, one string argument, or the
/// value the event hands on (a method whose one parameter is not a string with no argument given).
/// </summary>
public sealed class PersistentCall
{
    private readonly string? _arg;
    private readonly bool _takesValue;

    public PersistentCall(Component target, DataMethod method, string? arg)
    {
        Target = target;
        Method = method;
        _arg = arg;
        _takesValue = method.Parameter != null && arg == null && method.Parameter != typeof(string);
    }

    public Component Target { get; }

    public DataMethod Method { get; }

    public void Invoke()
    {
        if (Target.IsAlive)
        {
            Method.Invoke(Target, _arg);
        }
    }

    /// <summary>Calls with the event's <paramref name="value"/> when the method takes it, otherwise as <see cref="Invoke()"/>.</summary>
    public void Invoke<T>(T value)
    {
        if (!_takesValue)
        {
            Invoke();
        }
        else if (Target.IsAlive)
        {
            Method.Invoke(Target, value);
        }
    }
}
