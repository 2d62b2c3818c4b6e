namespace Engine;

/// <summary>
/// One thing a frame draws, in view pixels (y down, origin at the view's top-left corner), with its
/// final colour: the widget's colour and tint times the alpha of every display group above it.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind { get; internal set; }

    /// <summary>The sprite renderer, image, text, label or clip that made the item.</summary>
    public Component Owner { get; internal set; }

    public readonly GameObject Object => Owner.gameObject;

    public readonly string Name => Owner.gameObject.name;

    /// <summary>The texture of a sprite or nine-slice item; null for the others.</summary>
    public Sprite? Sprite { get; internal set; }

    public readonly string? SpriteName => Sprite?.name;

    /// <summary>Where the item draws; for glyphs, the union of their em boxes.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>The part of the texture a sprite item draws, in texture pixels; a negative width or height mirrors it.</summary>
    public RectF Source { get; internal set; }

    /// <summary>Whether the source runs past the texture's edges, so the texture must repeat.</summary>
    public bool Repeats { get; internal set; }

    public Color Color { get; internal set; }

    public readonly float Alpha => Color.a;

    /// <summary>The face of a glyphs item (null: the default game font) and the size it shows at, in view pixels.</summary>
    public Font? Font { get; internal set; }

    public float FontPixels { get; internal set; }

    internal int FirstGlyph { get; set; }

    public int GlyphCount { get; internal set; }

    /// <summary>The text a glyphs item shows, as its owner holds it (markup included); null for the others.</summary>
    public readonly string? Text => Owner switch
    {
        Text t => t.text,
        TextMesh m => m.text,
        _ => null,
    };

    /// <summary>Whether a clip is in effect for the item; for a clip item, whether it sets one.</summary>
    public bool Clipped { get; internal set; }

    /// <summary>The clip in effect (or set, for a clip item), in view pixels; meaningful while <see cref="Clipped"/>.</summary>
    public RectF ClipRect { get; internal set; }

    /// <summary>What of <see cref="Rect"/> can show: the rectangle cut to the clip in effect.</summary>
    public readonly RectF VisibleRect => Clipped ? Intersect(Rect, ClipRect) : Rect;

    internal static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.x, b.x);
        var y = MathF.Max(a.y, b.y);
        return new RectF(x, y, MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - y));
    }

    public override readonly string ToString() => $"{Kind} {Name} {Rect} {Color}";
}
