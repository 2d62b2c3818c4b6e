namespace Engine;

/// <summary>
/// A trail of dots joining the centres of <see cref="points"/> in order, drawn where this object
/// stands in the UI (so under the points when it comes before them). Each leg starts and ends
/// <see cref="inset"/> canvas units from its points and holds as many dots, about
/// <see cref="spacing"/> apart, as fit evenly; it catches no pointer.
/// </summary>
public sealed class DottedPath : Component
{
    /// <summary>The places the trail runs through, in order.</summary>
    public RectTransform[] points = [];

    public Sprite? sprite;

    public Color color = Color.white;

    /// <summary>The side of one dot, in canvas units.</summary>
    public float dotSize = 24f;

    /// <summary>About how far apart the centres of two dots are, in canvas units.</summary>
    public float spacing = 48f;

    /// <summary>How far from a point's centre its legs stop, in canvas units (say, the radius of what stands there).</summary>
    public float inset;

    /// <summary>The dots of leg <paramref name="leg"/> (from point leg to point leg + 1): how many and where the first and the step between them.</summary>
    public int Dots(int leg, out System.Numerics.Vector2 first, out System.Numerics.Vector2 step)
    {
        var a = Centre(points[leg]);
        var b = Centre(points[leg + 1]);
        var d = b - a;
        var length = d.Length();
        var run = length - (2f * inset);
        first = step = System.Numerics.Vector2.Zero;
        if (run <= 0f || spacing <= 0f)
        {
            return 0;
        }
        var dir = d / length;
        var count = Math.Max(1, (int)MathF.Floor(run / spacing) + 1);
        step = count > 1 ? dir * (run / (count - 1)) : System.Numerics.Vector2.Zero;
        first = count > 1 ? a + (dir * inset) : a + (d * 0.5f);
        return count;
    }

    private static System.Numerics.Vector2 Centre(RectTransform t)
    {
        var r = t.WorldRect;
        return new System.Numerics.Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
    }
}
