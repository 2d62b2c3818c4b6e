using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>
/// Pictures are uploaded with their colour multiplied by their alpha, and drawn with the matching
/// blend, so filtering never mixes the colour of fully transparent texels (black in most PNGs) into
/// an edge: with straight alpha a white shape on white shows a grey rim wherever it is sampled
/// between texels or from a smaller mipmap.
/// </summary>
internal static class PremultipliedAlpha
{
    /// <summary>
    /// Multiplies the colour of every level of <paramref name="image"/> by its alpha, in place. Call
    /// after the mipmaps are made: they average straight colour weighted by alpha, which is right
    /// only before. Formats without alpha are left as they are. Touches no GPU state.
    /// </summary>
    public static unsafe void Apply(ref RlImage image)
    {
        var stride = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (stride == 0 || image.Data == null)
        {
            return;
        }
        long pixels = 0;
        int w = image.Width, h = image.Height;
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            pixels += (long)w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var p = (byte*)image.Data;
        var alpha = stride - 1;
        for (long i = 0; i < pixels; i++, p += stride)
        {
            var a = p[alpha];
            if (a == 255)
            {
                continue;
            }
            for (var c = 0; c < alpha; c++)
            {
                p[c] = (byte)(((p[c] * a) + 127) / 255);
            }
        }
    }

    /// <summary>A tint in the form the blend expects: colour times alpha.</summary>
    public static Raylib_cs.Color Tint(Engine.Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new Raylib_cs.Color(
            (byte)((Math.Clamp(c.r, 0f, 1f) * a * 255f) + 0.5f),
            (byte)((Math.Clamp(c.g, 0f, 1f) * a * 255f) + 0.5f),
            (byte)((Math.Clamp(c.b, 0f, 1f) * a * 255f) + 0.5f),
            (byte)((a * 255f) + 0.5f));
    }

    /// <summary>
    /// Premultiplies raylib's built-in font, which stands in when the game font does not load: its
    /// empty texels are white at zero alpha, which the blend would add as white. Once per window.
    /// </summary>
    public static void ApplyToDefaultFont()
    {
        var texture = Raylib.GetFontDefault().Texture;
        if (texture.Id == 0)
        {
            return;
        }
        var image = Raylib.LoadImageFromTexture(texture);
        unsafe
        {
            if (image.Data == null)
            {
                return;
            }
            image.Mipmaps = 1;
            Apply(ref image);
            Raylib.UpdateTexture(texture, image.Data);
        }
        Raylib.UnloadImage(image);
    }
}
