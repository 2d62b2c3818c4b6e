using System.Numerics;

namespace Engine;

/// <summary>
/// The layout rectangle of a user-interface object, in canvas units with y up. The rectangle is
/// computed from the parent's rectangle: the anchors pick a box inside it, the size delta grows
/// that box, and the pivot point sits at the anchored position from the anchors' reference point.
/// When both anchors and the pivot are at the centre of a centred parent, the local position equals
/// the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 anchoredPosition;

    /// <summary>Size of a root rectangle (a canvas), set by whoever owns the root.</summary>
    internal Vector2 rootSize = new(1080f, 1920f);

    /// <summary>The rectangle in this object's own space: its origin is the pivot point.</summary>
    public RectF rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (parent is not RectTransform p)
            {
                return rootSize;
            }
            return ((anchorMax - anchorMin) * p.Size) + sizeDelta;
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            if (parent is not RectTransform p)
            {
                return base.localPosition;
            }
            var parentRect = p.rect;
            var parentMin = new Vector2(parentRect.x, parentRect.y);
            var parentSize = new Vector2(parentRect.width, parentRect.height);
            var boxMin = parentMin + (anchorMin * parentSize);
            var boxMax = parentMin + (anchorMax * parentSize);
            var reference = boxMin + ((boxMax - boxMin) * pivot);
            var at = reference + anchoredPosition;
            return new Vector3(at.X, at.Y, base.localPosition.Z);
        }
        set
        {
            if (parent is not RectTransform)
            {
                base.localPosition = value;
                return;
            }
            var current = localPosition;
            anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            base.localPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    /// <summary>The rectangle in world (canvas) space, scale included.</summary>
    public RectF WorldRect
    {
        get
        {
            var r = rect;
            var p = position;
            var s = lossyScale;
            return new RectF(p.X + (r.x * s.X), p.Y + (r.y * s.Y), r.width * s.X, r.height * s.Y);
        }
    }
}
