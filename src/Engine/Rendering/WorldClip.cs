using System.Numerics;

namespace Engine;

/// <summary>
/// Cuts what the world draws at sorting orders <see cref="minOrder"/> to <see cref="maxOrder"/>
/// (both included) to a world rectangle: <see cref="size"/> centred on the object's position plus
/// <see cref="offset"/>. Lets a board hide pieces that enter from outside its edge, while what draws
/// at other orders (the board's own effects, the scenery) is not cut. A clip of no area draws
/// nothing of its orders; where two enabled clips claim an order, the first one walked wins.
/// </summary>
public sealed class WorldClip : Component
{
    public int minOrder;

    public int maxOrder;

    public Vector2 size;

    public Vector2 offset;

    public bool Covers(int sortingOrder) => sortingOrder >= minOrder && sortingOrder <= maxOrder;

    /// <summary>The clip's world rectangle: x and y of its bottom-left corner, width and height.</summary>
    public RectF WorldRect
    {
        get
        {
            var p = transform.position;
            var w = MathF.Abs(size.X);
            var h = MathF.Abs(size.Y);
            return new RectF(p.X + offset.X - (w / 2f), p.Y + offset.Y - (h / 2f), w, h);
        }
    }
}
