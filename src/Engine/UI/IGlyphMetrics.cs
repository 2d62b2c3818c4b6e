namespace Engine;

/// <summary>Glyph sizes for text layout, as fractions of the font size. Every host has its own, read from the font files (<see cref="GameHost.GlyphMetrics"/>), whatever backend it runs on.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/>, per pixel of font size.</summary>
    float Advance(Font? font, int codepoint);

    /// <summary>The distance between baselines, per pixel of font size.</summary>
    float LineHeight(Font? font);
}
