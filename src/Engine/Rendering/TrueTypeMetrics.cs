using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Horizontal advances of a TrueType/OpenType face read from its tables (<c>hhea</c>, <c>hmtx</c>,
/// <c>cmap</c>), so text layout needs no atlas. Advances are in units of the font size as raylib
/// rasterises it: its pixel size is the height from descender to ascender (stb_truetype's scale for
/// a pixel height), not the em, so layout and drawn glyphs agree.
/// </summary>
internal sealed class TrueTypeMetrics
{
    /// <summary>What layout assumes when the file gave nothing: about half an em, like a digit.</summary>
    public const float DefaultAdvance = 0.5f;

    private readonly Dictionary<int, int> _glyphs;
    private readonly ushort[] _advances;
    private readonly float _scale;
    private readonly float _unknown;

    private TrueTypeMetrics(Dictionary<int, int> glyphs, ushort[] advances, float scale)
    {
        _glyphs = glyphs;
        _advances = advances;
        _scale = scale;
        // raylib draws a character missing from the atlas as '?', so layout makes room for one.
        _unknown = glyphs.TryGetValue('?', out var q) ? GlyphAdvance(q) : GlyphAdvance(0);
    }

    /// <summary>A face with no file: no characters, every advance the default.</summary>
    public static TrueTypeMetrics Empty { get; } = new([], [], 0f);

    /// <summary>The metrics of <paramref name="font"/>; <see cref="Empty"/> when its tables are missing or malformed.</summary>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> font)
    {
        var hhea = TrueTypeCharacters.FindTable(font, "hhea"u8);
        var hmtx = TrueTypeCharacters.FindTable(font, "hmtx"u8);
        if (hhea < 0 || hmtx < 0 || hhea + 36 > font.Length)
        {
            return Empty;
        }
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
        var height = ascender - descender;
        count = Math.Min(count, (font.Length - hmtx) / 4);
        if (height <= 0 || count <= 0)
        {
            return Empty;
        }
        var advances = new ushort[count];
        for (var g = 0; g < count; g++)
        {
            advances[g] = BinaryPrimitives.ReadUInt16BigEndian(font[(hmtx + (g * 4))..]);
        }
        return new TrueTypeMetrics(TrueTypeCharacters.ReadGlyphIds(font), advances, 1f / height);
    }

    /// <summary>Whether the face maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>How far the pen moves after <paramref name="codepoint"/>, per pixel of font size; a missing character advances like '?'.</summary>
    public float Advance(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? GlyphAdvance(g) : _unknown;

    private float GlyphAdvance(int glyph)
    {
        if (_advances.Length == 0)
        {
            return DefaultAdvance;
        }
        // Glyphs past the last long metric share its advance (monospaced runs such as CJK).
        return _advances[Math.Min(glyph, _advances.Length - 1)] * _scale;
    }
}
