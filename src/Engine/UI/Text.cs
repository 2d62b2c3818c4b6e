using System.Numerics;

namespace Engine;

/// <summary>
/// Text inside the object's rectangle: wrapped to its width, aligned by <see cref="alignment"/>.
/// With <see cref="richText"/>, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c> and
/// <c>&lt;link="id"&gt;…&lt;/link&gt;</c> are markup, not text; <see cref="FindLinkAt"/> names the
/// link under a point.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();

    public string text = "";

    /// <summary>The face; null draws with the backend's default game font.</summary>
    public Font? font;

    /// <summary>Line height basis in canvas units.</summary>
    public float fontSize = DefaultFontSize;

    /// <summary>The size of a text whose data sets none.</summary>
    internal const float DefaultFontSize = 40f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool richText = true;

    /// <summary>Wraps lines at the rectangle's width; off, lines run on.</summary>
    public bool wrap = true;

    public float lineSpacing = 1f;

    /// <summary>The current layout, brought up to date with the text, font, size and rectangle.</summary>
    internal TextLayout Layout()
    {
        var size = rectTransform.Size;
        _layout.Update(text, richText, font, fontSize, size, alignment, wrap, lineSpacing);
        return _layout;
    }

    /// <summary>The id of the link under a view point (y down, view pixels), or null.</summary>
    public string? FindLinkAt(Vector2 viewPoint)
    {
        var layout = Layout();
        var r = rectTransform.WorldRect;
        var s = transform.lossyScale;
        var canvas = CanvasSpace.FromView(viewPoint);
        var local = new Vector2((canvas.X - r.x) / s.X, (r.yMax - canvas.Y) / s.Y);
        return layout.LinkAt(local);
    }
}
