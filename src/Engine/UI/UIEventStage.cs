using System.Numerics;

namespace Engine;

/// <summary>
/// Sends pointer events to the user interface: raycasts the pointer against the raycast targets of
/// the active canvases (highest sorting order first, later-drawn on top within one), then sends
/// exit and enter, down, drag, up and click to the topmost target or the nearest parent with a
/// handler. A press that lands on a UI target is marked as caught so the world does not take it.
/// A <see cref="RectClip"/> hides its branch from the pointer outside its rectangle.
/// </summary>
internal sealed class UIEventStage : IFrameStage
{
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Component> _buffer = new(16);
    private readonly PointerEventData _data = new();
    private GameObject? _entered;
    private GameObject? _down;
    private GameObject? _clickCandidate;
    private GameObject? _drag;
    private Vector2 _lastPosition;

    public GameObject? Hovered { get; private set; }

    public GameObject? Pressed => _down ?? _clickCandidate;

    public void Run(InputFrame input)
    {
        var position = input.pointerPosition;
        Hovered = input.pointerInView ? Raycast(CanvasSpace.FromView(position)) : null;
        _data.position = position;
        _data.delta = position - _lastPosition;
        _data.pointerCurrentRaycast = Hovered;

        var enter = Bubble<IPointerEnterHandler, IPointerExitHandler>(Hovered);
        if (enter != _entered)
        {
            if (_entered is { IsAlive: true })
            {
                Send(_entered, Kind.Exit);
            }
            _entered = enter;
            if (enter != null)
            {
                Send(enter, Kind.Enter);
            }
        }

        if (input.pointerPressed && Hovered != null)
        {
            input.pointerCapturedByUI = true;
            _data.pressPosition = position;
            _down = Bubble<IPointerDownHandler, IPointerDownHandler>(Hovered);
            _clickCandidate = Bubble<IPointerClickHandler, IPointerClickHandler>(Hovered);
            _drag = Bubble<IDragHandler, IDragHandler>(Hovered);
            _data.pointerPress = _down ?? _clickCandidate;
            if (_down != null)
            {
                Send(_down, Kind.Down);
            }
        }
        else if (input.pointerHeld && _drag is { IsAlive: true } && position != _lastPosition)
        {
            Send(_drag, Kind.Drag);
        }

        if (input.pointerReleased && (_down != null || _clickCandidate != null))
        {
            if (_down is { IsAlive: true })
            {
                Send(_down, Kind.Up);
            }
            if (_clickCandidate is { IsAlive: true } && Bubble<IPointerClickHandler, IPointerClickHandler>(Hovered) == _clickCandidate)
            {
                Send(_clickCandidate, Kind.Click);
            }
            _down = null;
            _clickCandidate = null;
            _drag = null;
            _data.pointerPress = null;
        }
        _lastPosition = position;
    }

    /// <summary>The topmost raycast target at a canvas point, or null.</summary>
    internal GameObject? Raycast(Vector2 canvasPoint)
    {
        Canvas.GetSorted(_canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = LastHit(_canvases[i].transform, canvasPoint);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static GameObject? LastHit(Transform t, Vector2 point)
    {
        var obj = t.gameObject;
        if (!obj.activeSelf)
        {
            return null;
        }
        if (obj.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false })
        {
            return null;
        }
        // A clip hides its branch from the pointer outside it; parents are tested first, so nested clips intersect.
        if (obj.GetComponent<RectClip>() is { enabled: true } clip && !clip.Contains(point))
        {
            return null;
        }
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var hit = LastHit(t.GetChild(i), point);
            if (hit != null)
            {
                return hit;
            }
        }
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { raycastTarget: true } g && g.isActiveAndEnabled && g.ContainsCanvasPoint(point))
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>The object itself or its nearest parent with an enabled component of either handler type.</summary>
    private static GameObject? Bubble<T1, T2>(GameObject? from) where T1 : class where T2 : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c is T1 || c is T2) && c.isActiveAndEnabled)
                {
                    return t.gameObject;
                }
            }
        }
        return null;
    }

    private enum Kind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        Drag,
    }

    private void Send(GameObject target, Kind kind)
    {
        _buffer.Clear();
        target.GetComponents(_buffer);
        foreach (var c in _buffer)
        {
            // A handler may destroy its object: the rest of that object's components hear nothing more.
            if (!c.IsAlive || (!c.isActiveAndEnabled && kind != Kind.Exit))
            {
                continue;
            }
            switch (kind)
            {
                case Kind.Enter when c is IPointerEnterHandler h:
                    h.OnPointerEnter(_data);
                    break;
                case Kind.Exit when c is IPointerExitHandler h:
                    h.OnPointerExit(_data);
                    break;
                case Kind.Down when c is IPointerDownHandler h:
                    h.OnPointerDown(_data);
                    break;
                case Kind.Up when c is IPointerUpHandler h:
                    h.OnPointerUp(_data);
                    break;
                case Kind.Click when c is IPointerClickHandler h:
                    h.OnPointerClick(_data);
                    break;
                case Kind.Drag when c is IDragHandler h:
                    h.OnDrag(_data);
                    break;
            }
        }
        _buffer.Clear();
    }
}
