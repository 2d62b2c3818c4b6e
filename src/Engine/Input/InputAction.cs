namespace Engine;

/// <summary>
/// A named action of an <see cref="InputActionMap"/>, bound to one or more controls. While enabled
/// it hears every control change that <see cref="InputSystem.OnControl"/> reports for its bound
/// controls. A button action is pressed while any of its bound controls is held: the first press
/// raises <see cref="started"/> then <see cref="performed"/>; releasing the last held control
/// raises <see cref="canceled"/>. A second bound control pressed during a press raises nothing.
/// Notifications are raised on the thread that called <see cref="InputSystem.OnControl"/>.
/// </summary>
public sealed class InputAction
{
    private readonly (InputBinding binding, int[] controls)[] _bindings;
    private readonly InputBinding[] _bindingList;
    private int[] _controls = [];
    private bool[] _held = [];
    private int _heldCount;
    private bool _enabled;
    private InputActionRouter? _router;

    internal InputAction(string name, InputActionType type, InputActionMap actionMap, (InputBinding binding, int[] controls)[] bindings)
    {
        this.name = name;
        this.type = type;
        this.actionMap = actionMap;
        _bindings = bindings;
        _bindingList = Array.ConvertAll(bindings, b => b.binding);
        Refilter(null, null);
    }

    /// <summary>The action's bindings as its definition wrote them, whether the asset's mask and device list let them through or not.</summary>
    public IReadOnlyList<InputBinding> bindings => _bindingList;

    /// <summary>Raised when a press begins, with phase <see cref="InputActionPhase.Started"/>.</summary>
    public event Action<CallbackContext>? started;

    /// <summary>Raised right after <see cref="started"/> for a button, with phase <see cref="InputActionPhase.Performed"/>.</summary>
    public event Action<CallbackContext>? performed;

    /// <summary>
    /// Raised with phase <see cref="InputActionPhase.Canceled"/> when the last held control is
    /// released, or when the action is disabled during a press.
    /// </summary>
    public event Action<CallbackContext>? canceled;

    /// <summary>Name, unique in its map (case-insensitive).</summary>
    public string name { get; }

    public InputActionType type { get; }

    /// <summary>The map that holds this action.</summary>
    public InputActionMap actionMap { get; }

    /// <summary>True between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
    public bool enabled => _enabled;

    /// <summary>Current phase: <see cref="InputActionPhase.Disabled"/> while disabled, <see cref="InputActionPhase.Performed"/> while a button is held.</summary>
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>True while the action is enabled and at least one of its bound controls, pressed since it was enabled, is held.</summary>
    public bool IsPressed() => _heldCount > 0;

    /// <summary>
    /// Starts hearing controls; the phase becomes <see cref="InputActionPhase.Waiting"/>. A control
    /// already held at this moment counts only after it is released and pressed again. Does nothing
    /// when already enabled.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The asset was disposed.</exception>
    public void Enable()
    {
        ObjectDisposedException.ThrowIf(actionMap.asset.disposed, actionMap.asset);
        if (_enabled)
        {
            return;
        }

        // Remembered, so that disabling later leaves the same host's list whichever host is current then.
        _router = InputSystem.Router;
        _enabled = true;
        phase = InputActionPhase.Waiting;
        _router.Register(this);
    }

    /// <summary>
    /// Stops hearing controls. During a press it first raises <see cref="canceled"/>; the phase is
    /// <see cref="InputActionPhase.Disabled"/> afterwards unless a handler enabled it again. Does
    /// nothing when already disabled.
    /// </summary>
    public void Disable()
    {
        if (!_enabled)
        {
            return;
        }

        _enabled = false;
        _router?.Unregister(this);
        _router = null;
        bool wasPressed = _heldCount > 0;
        ClearHeld();
        if (wasPressed)
        {
            phase = InputActionPhase.Canceled;
            canceled?.Invoke(new CallbackContext(this, InputActionPhase.Canceled, false));
        }

        if (!_enabled)
        {
            phase = InputActionPhase.Disabled;
        }
    }

    public override string ToString() => actionMap.name + "/" + name;

    /// <summary>
    /// Hears from now on only the controls of bindings that pass <paramref name="mask"/> (all when
    /// null) on <paramref name="devices"/> (all when null). A press under way is cancelled first:
    /// the controls it was held by may be gone.
    /// </summary>
    internal void Refilter(InputBinding? mask, IReadOnlyList<InputDevice>? devices)
    {
        if (_heldCount > 0)
        {
            ClearHeld();
            phase = InputActionPhase.Canceled;
            canceled?.Invoke(new CallbackContext(this, InputActionPhase.Canceled, false));
            phase = _enabled ? InputActionPhase.Waiting : InputActionPhase.Disabled;
        }

        var active = new List<int>();
        foreach (var (binding, controls) in _bindings)
        {
            if (mask is { } m && !m.Matches(binding))
            {
                continue;
            }

            foreach (int control in controls)
            {
                if (!active.Contains(control) && (devices == null || OnDevice(devices, control)))
                {
                    active.Add(control);
                }
            }
        }

        _controls = [.. active];
        _held = new bool[_controls.Length];
    }

    private static bool OnDevice(IReadOnlyList<InputDevice> devices, int control)
    {
        foreach (var device in devices)
        {
            if (device.id == InputControls.DeviceOf(control))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops every receiver; for a disposed asset, which must not keep them alive.</summary>
    internal void ForgetReceivers()
    {
        started = null;
        performed = null;
        canceled = null;
    }

    /// <summary>Disables without raising anything; for <see cref="InputSystem.Reset"/>.</summary>
    internal void DisableSilently()
    {
        _enabled = false;
        _router = null;
        ClearHeld();
        phase = InputActionPhase.Disabled;
    }

    internal void OnControl(int control, bool pressed)
    {
        int slot = Array.IndexOf(_controls, control);
        if (slot < 0 || _held[slot] == pressed)
        {
            return;
        }

        _held[slot] = pressed;
        if (pressed)
        {
            if (++_heldCount != 1)
            {
                return;
            }

            phase = InputActionPhase.Started;
            started?.Invoke(new CallbackContext(this, InputActionPhase.Started, true));
            // A started handler may have disabled the action, which already canceled the press.
            if (!_enabled || _heldCount == 0)
            {
                return;
            }

            phase = InputActionPhase.Performed;
            performed?.Invoke(new CallbackContext(this, InputActionPhase.Performed, true));
        }
        else if (--_heldCount == 0)
        {
            phase = InputActionPhase.Canceled;
            canceled?.Invoke(new CallbackContext(this, InputActionPhase.Canceled, false));
            if (_enabled && phase == InputActionPhase.Canceled)
            {
                phase = InputActionPhase.Waiting;
            }
        }
    }

    private void ClearHeld()
    {
        Array.Clear(_held);
        _heldCount = 0;
    }

    /// <summary>What a notification hands its handler: the action and the phase it was raised in.</summary>
    public readonly struct CallbackContext
    {
        private readonly bool _pressed;

        internal CallbackContext(InputAction action, InputActionPhase phase, bool pressed)
        {
            this.action = action;
            this.phase = phase;
            _pressed = pressed;
        }

        public InputAction action { get; }

        /// <summary>The phase the notification was raised in; it does not change after the call, unlike <see cref="InputAction.phase"/>.</summary>
        public InputActionPhase phase { get; }

        public bool started => phase == InputActionPhase.Started;

        public bool performed => phase == InputActionPhase.Performed;

        public bool canceled => phase == InputActionPhase.Canceled;

        /// <summary>True for <c>started</c> and <c>performed</c> (the button is down), false for <c>canceled</c>.</summary>
        public bool ReadValueAsButton() => _pressed;
    }
}
