using System.Numerics;

namespace Engine;

/// <summary>One piece of a nine-slice: the part of the texture it shows and where, in view pixels.</summary>
public readonly record struct NineSliceQuad(RectF Source, RectF Dest);

/// <summary>
/// Cuts a nine-slice item into the quads a backend draws. Along each axis the borders keep their
/// texel size and the middle stretches while the rect is at least the texture's size; below that the
/// whole axis scales down evenly, so the corners meet at the rect's edges and the middle is never
/// squeezed harder than its borders (a squeezed middle makes the sampler pick a coarse mipmap, whose
/// blur bleeds into the transparent margin past the sides).
/// </summary>
public static class NineSlice
{
    public const int MaxQuads = 9;

    /// <summary>Writes the item's non-empty quads to <paramref name="into"/> (at least <see cref="MaxQuads"/> long) and returns how many.</summary>
    public static int Quads(in DrawItem item, Span<NineSliceQuad> into)
    {
        var b = item.Sprite?.border ?? Vector4.Zero;
        return Quads(item.Rect, item.Source, b, into);
    }

    /// <summary>The quads of a rect sliced by a texture area and its borders (left, bottom, right, top in texels).</summary>
    public static int Quads(RectF rect, RectF source, Vector4 border, Span<NineSliceQuad> into)
    {
        Span<float> dx = stackalloc float[4];
        Span<float> sx = stackalloc float[4];
        Span<float> dy = stackalloc float[4];
        Span<float> sy = stackalloc float[4];
        Cuts(rect.x, rect.width, source.x, source.width, border.X, border.Z, dx, sx);
        Cuts(rect.y, rect.height, source.y, source.height, border.W, border.Y, dy, sy);
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }
                into[n++] = new NineSliceQuad(
                    new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                    new RectF(dx[col], dy[row], w, h));
            }
        }
        return n;
    }

    /// <summary>The four cut positions along one axis, in the rect and in the texture.</summary>
    private static void Cuts(float d, float length, float s, float size, float start, float end, Span<float> dest, Span<float> src)
    {
        size = MathF.Abs(size);
        length = MathF.Max(0f, length);
        start = Math.Clamp(start, 0f, size);
        end = Math.Clamp(end, 0f, size - start);
        var k = length >= size || size <= 0f ? 1f : length / size;
        src[0] = s;
        src[1] = s + start;
        src[2] = s + size - end;
        src[3] = s + size;
        dest[0] = d;
        dest[1] = d + (start * k);
        dest[2] = d + length - (end * k);
        dest[3] = d + length;
    }
}
