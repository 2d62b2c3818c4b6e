using Raylib_cs;

namespace Engine;

/// <summary>
/// Uploads sprite pictures on first draw (mipmapped, trilinear) and keeps them on the sprite. The
/// mipmaps are made on the CPU with the picture and uploaded with it: a GL's own mipmap generation
/// costs tens of milliseconds a texture on a software GL, the CPU chain of a board sprite well under one.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<Sprite> _uploaded = [];

    internal sealed class Entry(Texture2D texture)
    {
        public Texture2D texture = texture;
        public bool repeat;
    }

    public Entry Get(Sprite sprite)
    {
        if (sprite.native is Entry e)
        {
            return e;
        }
        var image = Raylib.LoadImage(sprite.fullPath);
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id != 0)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Debug.LogWarning($"texture {sprite.key} did not load from {sprite.fullPath}");
        }
        e = new Entry(texture);
        sprite.native = e;
        _uploaded.Add(sprite);
        return e;
    }

    /// <summary>Switches a texture to repeat once a renderer scrolls or tiles it.</summary>
    public static void EnsureRepeat(Entry e)
    {
        if (!e.repeat)
        {
            e.repeat = true;
            Raylib.SetTextureWrap(e.texture, TextureWrap.Repeat);
        }
    }

    public void Dispose()
    {
        foreach (var s in _uploaded)
        {
            if (s.native is Entry e && e.texture.Id != 0)
            {
                Raylib.UnloadTexture(e.texture);
            }
            s.native = null;
        }
        _uploaded.Clear();
    }
}
