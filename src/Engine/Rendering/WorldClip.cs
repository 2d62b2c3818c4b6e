using System.Numerics;

namespace Engine;

/// <summary>
/// Clips the world objects below it, its own object included, to a box of <see cref="size"/> world
/// units around the object (moved by <see cref="offset"/>, scaled with it): their sprites and labels
/// draw only inside the box and their colliders are hit only inside it, so tiles that fall in from
/// above a board stay hidden until they enter it. Clips nest: below another clip the box is cut to
/// both. A box of zero width or height shows nothing. Only enabled clips on active objects count.
/// </summary>
public sealed class WorldClip : Component
{
    public Vector2 size = Vector2.One;

    public Vector2 offset;

    /// <summary>The box in world space (minimum corner, y up).</summary>
    public RectF WorldRect
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            var w = MathF.Abs(size.X * s.X);
            var h = MathF.Abs(size.Y * s.Y);
            return new RectF(p.X + (offset.X * s.X) - (w / 2f), p.Y + (offset.Y * s.Y) - (h / 2f), w, h);
        }
    }

    /// <summary>Whether a world point lies inside the box; the right and top edges are outside, so an empty box holds nothing.</summary>
    public bool Contains(Vector3 point)
    {
        var r = WorldRect;
        return point.X >= r.x && point.X < r.xMax && point.Y >= r.y && point.Y < r.yMax;
    }

    /// <summary>Whether every enabled clip on <paramref name="t"/> and above it holds <paramref name="point"/>.</summary>
    public static bool Allows(Transform t, Vector3 point)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (x.gameObject.GetComponent<WorldClip>() is { enabled: true } clip && !clip.Contains(point))
            {
                return false;
            }
        }
        return true;
    }
}
