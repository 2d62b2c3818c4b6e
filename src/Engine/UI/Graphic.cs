namespace Engine;

/// <summary>
/// Something a canvas draws inside its object's rectangle: a colour, an opacity, and whether the
/// pointer can hit it. The drawn colour is <see cref="color"/> × the tint a widget sets × the
/// alpha of the display groups above.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    public Color color = Color.white;

    /// <summary>Whether the pointer hits this graphic (and so the widgets above it).</summary>
    public bool raycastTarget = true;

    /// <summary>A multiplier a widget sets for its hover, press and disabled looks.</summary>
    public Color tint { get; set; } = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether a canvas-space point lies inside the rectangle.</summary>
    public bool ContainsCanvasPoint(System.Numerics.Vector2 canvasPoint) => transform is RectTransform rt && rt.WorldRect.Contains(canvasPoint);
}
