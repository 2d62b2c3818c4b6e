namespace Engine;

/// <summary>
/// A value kept per host: each <see cref="GameHost"/> holds its own, starting at the default, and
/// drops it when it is disposed. Meant for a game's lazily made services and other class-wide
/// state (hold one in a <c>static readonly</c> field), so two hosts in one process, in turn or side
/// by side on several threads, never see each other's. Reading or writing a value that a host has
/// already stored allocates nothing and looks nothing up by name; the first write for a host
/// allocates one small cell. A host's values are read and written on the thread that runs it.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int _slot = GameHost.NewLocalSlot();

    /// <summary>
    /// The current host's value (<see cref="GameHost.Current"/>); the default until set.
    /// Throws <see cref="InvalidOperationException"/> when no host is running on this flow of control.
    /// </summary>
    public T? Value
    {
        get => Get(CurrentHost());
        set => Set(CurrentHost(), value);
    }

    /// <summary>The value of <paramref name="host"/>: the default until set, and after the host is disposed.</summary>
    public T? Get(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var locals = host.Locals;
        return (uint)_slot < (uint)locals.Length && locals[_slot] is Cell cell ? cell.Value : default;
    }

    /// <summary>Stores <paramref name="value"/> as the value of <paramref name="host"/>; throws <see cref="ObjectDisposedException"/> once the host is disposed.</summary>
    public void Set(GameHost host, T? value)
    {
        ArgumentNullException.ThrowIfNull(host);
        var locals = host.LocalsFor(_slot);
        if (locals[_slot] is Cell cell)
        {
            cell.Value = value;
        }
        else
        {
            locals[_slot] = new Cell { Value = value };
        }
    }

    private static GameHost CurrentHost() => GameHost.Current
        ?? throw new InvalidOperationException($"No host is running: a {nameof(HostLocal<T>)}<{typeof(T).Name}> value belongs to a running host.");

    // A cell rather than the value itself, so that a value type is stored without boxing on every write.
    private sealed class Cell
    {
        public T? Value;
    }
}
