/*
 * Derives the far corner, the centre and an edge-inclusive hit test from the stored corner and
 * size, recomputed at each read.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: minimum corner and size.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 center => new(x + (width / 2f), y + (height / 2f));

    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;
}
