using System.Numerics;

namespace Engine;

/// <summary>
/// Clips the object it sits on, and everything below it, to the object's rectangle: nothing of
/// that branch is drawn outside it, and the pointer hits nothing of it there. Clips nest: below
/// another clip the visible area is the intersection of both. A rectangle of zero width or height
/// (a panel folded shut by tweening its size delta) draws nothing and is hit nowhere. Needs a
/// <see cref="RectTransform"/>; only enabled clips on active objects count.
/// </summary>
public sealed class RectClip : Component
{
    /// <summary>The clip rectangle in canvas space (the object's world rectangle).</summary>
    public RectF CanvasRect => transform is RectTransform rt ? rt.WorldRect : default;

    /// <summary>
    /// Whether a canvas-space point lies inside the clip. The right and top edges are outside, so a
    /// rectangle of zero size contains nothing and two clips that touch never both hold one point.
    /// </summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var r = CanvasRect;
        return canvasPoint.X >= r.x && canvasPoint.X < r.xMax && canvasPoint.Y >= r.y && canvasPoint.Y < r.yMax;
    }
}
