namespace Engine;

/// <summary>
/// The input actions of the current host (see <see cref="GameHost.Current"/>): the frame loop's
/// input phase reports each control that changed this frame, and every enabled action of that host
/// bound to it hears it, inside the call. Main thread only.
/// </summary>
public static class InputSystem
{
    /// <summary>Number of actions currently enabled on the current host.</summary>
    public static int EnabledActionCount => Router.EnabledActionCount;

    internal static InputActionRouter Router => (GameHost.Current ?? throw new InvalidOperationException("No host is running: input actions belong to a running host.")).InputActions;

    /// <summary>
    /// Reports that <paramref name="control"/> of <paramref name="device"/> (names as in binding
    /// paths, case-insensitive, <c>Pointer</c> meaning the mouse) was pressed or released. Every
    /// action of the current host that is enabled when the call begins and is bound to the control
    /// hears it, in the order the actions were enabled; one disabled by an earlier handler in the
    /// same call does not. A press of a control already held (or a release of one not held) is
    /// ignored by each action. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The device or control is not known.</exception>
    public static void OnControl(string device, string control, bool pressed) => Router.OnControl(device, control, pressed);

    /// <summary>Disables every action of the current host without raising notifications and forgets them; for tests.</summary>
    public static void Reset() => Router.Reset();
}
