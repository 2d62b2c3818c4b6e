using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>
/// A glyph atlas made on the CPU (the glyphs, their rectangles and the mipmapped, premultiplied
/// picture), not yet on the GPU. Owned by whoever holds it: <see cref="RaylibFontFace"/> uploads it,
/// or <see cref="Free"/> lets it go (any thread).
/// </summary>
internal readonly unsafe struct AtlasImage(int size, int count, int padding, GlyphInfo* glyphs, Rectangle* recs, RlImage picture)
{
    public int Size { get; } = size;

    public int Count { get; } = count;

    public int Padding { get; } = padding;

    public GlyphInfo* Glyphs { get; } = glyphs;

    public Rectangle* Recs { get; } = recs;

    public RlImage Picture { get; } = picture;

    /// <summary>Nothing was made: the file gave no glyphs.</summary>
    public bool IsEmpty => Glyphs == null;

    public void Free()
    {
        if (IsEmpty)
        {
            return;
        }
        Raylib.UnloadImage(Picture);
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
    }
}
