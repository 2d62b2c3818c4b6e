namespace Engine;

/// <summary>
/// Delivers the pointer to world colliders after the UI had its turn: pressed on the topmost
/// collider under the pointer, entered when the pointer moves onto another collider, released to
/// the object that was pressed. A collider is hit only inside the <see cref="WorldClip"/>s above it.
/// </summary>
internal sealed class WorldPointerStage : IFrameStage
{
    private readonly List<Component> _buffer = new(8);
    private GameObject? _hovered;
    private GameObject? _pressed;

    public void Run(InputFrame input)
    {
        var camera = Camera.main;
        GameObject? under = null;
        if (camera != null && input.pointerInView)
        {
            under = TopmostUnder(camera.ViewToWorld(input.pointerPosition));
        }
        if (under != _hovered)
        {
            _hovered = under;
            if (under != null)
            {
                Send(under, Kind.Entered);
            }
        }
        if (input.pointerPressed && !input.pointerCapturedByUI && under != null)
        {
            _pressed = under;
            Send(under, Kind.Pressed);
        }
        if (input.pointerReleased && _pressed != null)
        {
            var target = _pressed;
            _pressed = null;
            if (target.IsAlive)
            {
                Send(target, Kind.Released);
            }
        }
    }

    private static GameObject? TopmostUnder(System.Numerics.Vector3 point)
    {
        GameObject? best = null;
        var bestOrder = int.MinValue;
        var colliders = World.Current.Colliders;
        // Later colliders win ties: they were made later and draw on top at equal order.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive || !c.ContainsWorldPoint(point) || !WorldClip.Allows(c.transform, point))
            {
                continue;
            }
            var order = c.gameObject.GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;
            if (order >= bestOrder)
            {
                best = c.gameObject;
                bestOrder = order;
            }
        }
        return best;
    }

    private enum Kind
    {
        Pressed,
        Entered,
        Released,
    }

    private void Send(GameObject target, Kind kind)
    {
        _buffer.Clear();
        target.GetComponents(_buffer);
        foreach (var c in _buffer)
        {
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            switch (kind)
            {
                case Kind.Pressed when c is IPointerPressedHandler h:
                    h.OnPointerPressed();
                    break;
                case Kind.Entered when c is IPointerEnteredHandler h:
                    h.OnPointerEntered();
                    break;
                case Kind.Released when c is IPointerReleasedHandler h:
                    h.OnPointerReleased();
                    break;
            }
        }
        _buffer.Clear();
    }
}
