using System.Numerics;

namespace Engine;

/// <summary>
/// What the backend saw of the input devices this frame. Pointer positions are in view
/// coordinates: the portrait view of <see cref="View.Width"/> × <see cref="View.Height"/> pixels,
/// origin at the top left, y down.
/// <para>
/// Edges are what happened during the frame, not a diff of the state at its end: a press and
/// release that both fell between two polls are delivered in this same frame, the press first
/// (<see cref="pointerPressed"/> and <see cref="pointerReleased"/> both set with
/// <see cref="pointerHeld"/> false; a down change then an up change), so the stages send down, up
/// and click in order. A release and press again inside one frame is reported as nothing: the
/// control stays held.
/// </para>
/// </summary>
public sealed class InputFrame
{
    private readonly ControlChange[] _changes = new ControlChange[64];

    public Vector2 pointerPosition;
    public bool pointerInView;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;

    /// <summary>Whether the window has the keyboard focus; a backend without a window is always focused.</summary>
    public bool windowFocused = true;

    /// <summary>Set by the user-interface stage when a UI element took this frame's press; the world then ignores it.</summary>
    public bool pointerCapturedByUI;

    public int changeCount { get; private set; }

    public ref readonly ControlChange GetChange(int index) => ref _changes[index];

    /// <summary>Records that a control went down or up this frame; extra changes beyond the buffer are dropped.</summary>
    public void AddChange(string device, string control, bool pressed)
    {
        if (changeCount < _changes.Length)
        {
            _changes[changeCount++] = new ControlChange(device, control, pressed);
        }
    }

    /// <summary>Forgets this frame's control changes, for a replay that puts recorded ones in their place.</summary>
    internal void ClearChanges() => changeCount = 0;

    /// <summary>Clears the per-frame edges; the held state and the position carry over.</summary>
    public void BeginFrame()
    {
        changeCount = 0;
        pointerPressed = false;
        pointerReleased = false;
        pointerCapturedByUI = false;
    }
}

/// <summary>A device control that changed state, named like input bindings name it ("Keyboard", "escape").</summary>
public readonly record struct ControlChange(string device, string control, bool pressed);
