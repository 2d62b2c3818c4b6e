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
    public RectF rect => RectOfSize(Size);

    public Vector2 Size => parent is RectTransform p ? SizeIn(p.Size) : rootSize;

    public override Vector3 localPosition
    {
        get => parent is RectTransform p ? LocalPositionIn(p.rect) : base.localPosition;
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
    public RectF WorldRect => WorldRectAt(rect, position, lossyScale);

    // The steps below are the properties' own, given what they read from the parents: a walk down
    // the hierarchy hands each child its parent's figures instead of having every child climb to the root.

    /// <summary>The rectangle of a <paramref name="size"/> around this object's pivot.</summary>
    internal RectF RectOfSize(Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>This object's size inside a parent of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => ((anchorMax - anchorMin) * parentSize) + sizeDelta;

    /// <summary>This object's local position inside a parent whose rectangle is <paramref name="parentRect"/>.</summary>
    internal Vector3 LocalPositionIn(RectF parentRect)
    {
        var parentMin = new Vector2(parentRect.x, parentRect.y);
        var parentSize = new Vector2(parentRect.width, parentRect.height);
        var boxMin = parentMin + (anchorMin * parentSize);
        var boxMax = parentMin + (anchorMax * parentSize);
        var reference = boxMin + ((boxMax - boxMin) * pivot);
        var at = reference + anchoredPosition;
        return new Vector3(at.X, at.Y, base.localPosition.Z);
    }

    /// <summary>A rectangle <paramref name="r"/> of this object's space in world space, the object standing at <paramref name="position"/> with <paramref name="scale"/>.</summary>
    internal static RectF WorldRectAt(RectF r, Vector3 position, Vector3 scale) =>
        new(position.X + (r.x * scale.X), position.Y + (r.y * scale.Y), r.width * scale.X, r.height * scale.Y);
}
