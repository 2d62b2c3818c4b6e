namespace Engine;

/// <summary>
/// The enabled input actions of one host and the routing of control changes to them. The frame
/// loop's input phase calls <see cref="OnControl"/> once for each control that changed this frame;
/// notifications are raised inside that call. Main thread only.
/// </summary>
internal sealed class InputActionRouter
{
    private readonly List<InputAction> _enabled = [];

    // One snapshot buffer per nesting level, so a handler that reports a control itself neither
    // disturbs the outer dispatch nor allocates once the levels exist.
    private readonly List<InputAction[]> _snapshots = [];
    private int _depth;

    /// <summary>Number of actions currently enabled.</summary>
    public int EnabledActionCount => _enabled.Count;

    /// <summary>
    /// Reports that <paramref name="control"/> of <paramref name="device"/> (names as in binding
    /// paths, case-insensitive, <c>Pointer</c> meaning the mouse) was pressed or released. Every
    /// action that is enabled when the call begins and is bound to the control hears it, in the
    /// order the actions were enabled; one disabled by an earlier handler in the same call does
    /// not. A press of a control already held (or a release of one not held) is ignored by each
    /// action. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The device or control is not known.</exception>
    public void OnControl(string device, string control, bool pressed)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(control);
        if (!InputControls.TryGetDevice(device, out int deviceId))
        {
            throw new ArgumentException($"Unknown input device '{device}'; expected Keyboard, Mouse or Pointer.", nameof(device));
        }

        if (!InputControls.TryGetControl(deviceId, control, out int controlId))
        {
            throw new ArgumentException($"Unknown control '{control}' of {InputControls.DeviceName(deviceId)}.", nameof(control));
        }

        Dispatch(controlId, pressed);
    }

    /// <summary>Disables every action without raising notifications and forgets them.</summary>
    public void Reset()
    {
        foreach (var action in _enabled)
        {
            action.DisableSilently();
        }

        _enabled.Clear();
        foreach (var snapshot in _snapshots)
        {
            Array.Clear(snapshot);
        }

        _depth = 0;
    }

    public void Register(InputAction action) => _enabled.Add(action);

    public void Unregister(InputAction action) => _enabled.Remove(action);

    private void Dispatch(int control, bool pressed)
    {
        int count = _enabled.Count;
        if (count == 0)
        {
            return;
        }

        if (_depth == _snapshots.Count)
        {
            _snapshots.Add(new InputAction[Math.Max(8, count)]);
        }

        var snapshot = _snapshots[_depth];
        if (snapshot.Length < count)
        {
            snapshot = new InputAction[Math.Max(count, snapshot.Length * 2)];
            _snapshots[_depth] = snapshot;
        }

        _enabled.CopyTo(snapshot);
        _depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var action = snapshot[i];
                if (action.enabled)
                {
                    action.OnControl(control, pressed);
                }
            }
        }
        finally
        {
            _depth--;
            Array.Clear(snapshot, 0, count);
        }
    }
}
