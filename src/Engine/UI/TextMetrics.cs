namespace Engine;

/// <summary>The glyph metrics text layout uses: those of the current host's backend when it has fonts, otherwise a fixed approximation (Latin half a square, CJK a full square).</summary>
public static class TextMetrics
{
    private sealed class Approximate : IGlyphMetrics
    {
        public float Advance(Font? font, int codepoint) => codepoint switch
        {
            ' ' => 0.3f,
            < 0x1100 => 0.55f,
            _ => 1f,
        };

        public float LineHeight(Font? font) => 1.2f;
    }

    public static IGlyphMetrics Fallback { get; } = new Approximate();

    public static IGlyphMetrics Current => GameHost.Current?.Backend.GlyphMetrics ?? Fallback;
}
