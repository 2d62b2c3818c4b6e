using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// No window, no sound device: a clock that the caller steps and input that a script queues.
/// Queued pointer and key events are delivered one frame each, in order; a tap is one event, a press
/// and its release inside the same frame. Each frame's draw list is
/// kept in <see cref="LastFrame"/> for tests to read.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly Queue<ScriptedInput> _script = new();
    private Vector2 _pointer = new(-1f, -1f);
    private bool _held;

    public double Clock { get; set; }

    public int RenderedFrames { get; private set; }

    public bool CloseRequested { get; set; }

    /// <summary>Whether the pretend window has the focus; reported in every frame's input.</summary>
    public bool Focused { get; set; } = true;

    public IAudioBackend Audio { get; } = new SilentAudioBackend();

    public double Now() => Clock;

    /// <summary>Keys of the sprites announced through <see cref="PrepareSprite"/>, in the order their files were read.</summary>
    public ConcurrentQueue<string> PreparedSprites { get; } = new();

    public void PrepareSprite(Sprite sprite) => PreparedSprites.Enqueue(sprite.key);

    /// <summary>Queues a pointer move; the move happens in the next frame that takes scripted input.</summary>
    public void QueuePointerMove(Vector2 viewPoint) => _script.Enqueue(new ScriptedInput(ScriptedKind.Move, viewPoint, null, null));

    public void QueuePointerDown(Vector2 viewPoint) => _script.Enqueue(new ScriptedInput(ScriptedKind.Down, viewPoint, null, null));

    public void QueuePointerUp(Vector2 viewPoint) => _script.Enqueue(new ScriptedInput(ScriptedKind.Up, viewPoint, null, null));

    /// <summary>Queues a left-button press and release at one point, both inside the same frame.</summary>
    public void QueuePointerTap(Vector2 viewPoint) => _script.Enqueue(new ScriptedInput(ScriptedKind.Tap, viewPoint, null, null));

    public void QueueControl(string device, string control, bool pressed)
        => _script.Enqueue(new ScriptedInput(pressed ? ScriptedKind.ControlDown : ScriptedKind.ControlUp, default, device, control));

    /// <summary>Queues a press and release of a control, both inside the same frame.</summary>
    public void QueueControlTap(string device, string control)
        => _script.Enqueue(new ScriptedInput(ScriptedKind.ControlTap, default, device, control));

    public bool HasPendingInput => _script.Count > 0;

    public void Poll(InputFrame input)
    {
        if (_script.TryDequeue(out var step))
        {
            switch (step.kind)
            {
                case ScriptedKind.Move:
                    _pointer = step.point;
                    break;
                case ScriptedKind.Down:
                    _pointer = step.point;
                    _held = true;
                    input.pointerPressed = true;
                    input.AddChange("Mouse", "leftButton", true);
                    break;
                case ScriptedKind.Up:
                    _pointer = step.point;
                    _held = false;
                    input.pointerReleased = true;
                    input.AddChange("Mouse", "leftButton", false);
                    break;
                case ScriptedKind.Tap:
                    _pointer = step.point;
                    _held = false;
                    input.pointerPressed = true;
                    input.pointerReleased = true;
                    input.AddChange("Mouse", "leftButton", true);
                    input.AddChange("Mouse", "leftButton", false);
                    break;
                case ScriptedKind.ControlDown:
                case ScriptedKind.ControlUp:
                    input.AddChange(step.device!, step.control!, step.kind == ScriptedKind.ControlDown);
                    break;
                case ScriptedKind.ControlTap:
                    input.AddChange(step.device!, step.control!, true);
                    input.AddChange(step.device!, step.control!, false);
                    break;
            }
        }
        input.windowFocused = Focused;
        input.pointerPosition = _pointer;
        input.pointerInView = _pointer.X >= 0f && _pointer.Y >= 0f && _pointer.X <= View.Width && _pointer.Y <= View.Height;
        input.pointerHeld = _held;
    }

    /// <summary>What the last frame drew; query it by object, name or text.</summary>
    public DrawList? LastFrame { get; private set; }

    public void Render(DrawList frame)
    {
        LastFrame = frame;
        RenderedFrames++;
    }

    public void PaceFrame(int targetFrameRate) { }

    public void PaceFrame(int targetFrameRate, Func<bool> wakeEarly) { }

    public void Dispose() { }

    private enum ScriptedKind
    {
        Move,
        Down,
        Up,
        Tap,
        ControlDown,
        ControlUp,
        ControlTap,
    }

    private readonly record struct ScriptedInput(ScriptedKind kind, Vector2 point, string? device, string? control);
}
