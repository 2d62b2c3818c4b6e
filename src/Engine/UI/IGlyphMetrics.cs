namespace Engine;

/// <summary>Glyph sizes for text layout, as fractions of the font size. A backend with fonts offers its own as <see cref="IPlatformBackend.GlyphMetrics"/>.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>, per pixel of font size.</summary>
    float Advance(Font? font, int codepoint);

    /// <summary>The distance between baselines, per pixel of font size.</summary>
    float LineHeight(Font? font);
}
