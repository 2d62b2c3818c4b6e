namespace Engine;

/// <summary>
/// Routes control changes to enabled actions. The frame loop's input phase calls
/// <see cref="OnControl"/> once for each control that changed this frame; notifications are raised
/// inside that call. Main thread only.
/// </summary>
public static class InputSystem
{
    private static readonly List<InputAction> s_enabled = [];

    // One snapshot buffer per nesting level, so a handler that reports a control itself neither
    // disturbs the outer dispatch nor allocates once the levels exist.
    private static readonly List<InputAction[]> s_snapshots = [];
    private static int s_depth;

    /// <summary>Number of actions currently enabled.</summary>
    public static int EnabledActionCount => s_enabled.Count;

    /// <summary>
    /// Reports that <paramref name="control"/> of <paramref name="device"/> (names as in binding
    /// paths, case-insensitive, <c>Pointer</c> meaning the mouse) was pressed or released. Every
    /// action that is enabled when the call begins and is bound to the control hears it, in the
    /// order the actions were enabled; one disabled by an earlier handler in the same call does
    /// not. A press of a control already held (or a release of one not held) is ignored by each
    /// action. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The device or control is not known.</exception>
    public static void OnControl(string device, string control, bool pressed)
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

    /// <summary>Disables every action without raising notifications and forgets them; for tests.</summary>
    public static void Reset()
    {
        foreach (var action in s_enabled)
        {
            action.DisableSilently();
        }

        s_enabled.Clear();
        foreach (var snapshot in s_snapshots)
        {
            Array.Clear(snapshot);
        }

        s_depth = 0;
    }

    internal static void Register(InputAction action) => s_enabled.Add(action);

    internal static void Unregister(InputAction action) => s_enabled.Remove(action);

    private static void Dispatch(int control, bool pressed)
    {
        int count = s_enabled.Count;
        if (count == 0)
        {
            return;
        }

        if (s_depth == s_snapshots.Count)
        {
            s_snapshots.Add(new InputAction[Math.Max(8, count)]);
        }

        var snapshot = s_snapshots[s_depth];
        if (snapshot.Length < count)
        {
            snapshot = new InputAction[Math.Max(count, snapshot.Length * 2)];
            s_snapshots[s_depth] = snapshot;
        }

        s_enabled.CopyTo(snapshot);
        s_depth++;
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
            s_depth--;
            Array.Clear(snapshot, 0, count);
        }
    }
}
