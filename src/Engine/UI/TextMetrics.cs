namespace Engine;

/// <summary>The glyph metrics text layout uses: the current host's (<see cref="GameHost.GlyphMetrics"/>, read from its default font file), otherwise a fixed approximation (Latin half a square, CJK a full square).</summary>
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

    public static IGlyphMetrics Current => GameHost.Current?.GlyphMetrics ?? Fallback;

    /// <summary>How wide <paramref name="text"/> lies on one line at <paramref name="size"/> in <paramref name="font"/> (markup-free), by <see cref="Current"/>: what a label's layout makes of it. Allocates nothing.</summary>
    public static float Width(Font? font, string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        var metrics = Current;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[++i]);
            }
            width += metrics.Advance(font, cp) * size;
        }
        return width;
    }
}
