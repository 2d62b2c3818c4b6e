using System.Numerics;

namespace Engine;

/// <summary>Makes its object a target of the world pointer: a box of <see cref="size"/> world units around the object, scaled with it.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size = Vector2.One;

    public Vector2 offset;

    public bool ContainsWorldPoint(Vector3 point)
    {
        var p = transform.position;
        var s = transform.lossyScale;
        var halfX = MathF.Abs(size.X * s.X) / 2f;
        var halfY = MathF.Abs(size.Y * s.Y) / 2f;
        var cx = p.X + (offset.X * s.X);
        var cy = p.Y + (offset.Y * s.Y);
        return point.X >= cx - halfX && point.X <= cx + halfX && point.Y >= cy - halfY && point.Y <= cy + halfY;
    }

    protected internal override void OnEnable() => gameObject.world.Colliders.Add(this);

    protected internal override void OnDisable() => gameObject.world.Colliders.Remove(this);
}
