using System.Collections.Concurrent;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>
/// Uploads sprite pictures on first draw (mipmapped, trilinear) and keeps them on the sprite. The
/// mipmaps are made on the CPU with the picture and uploaded with it: a GL's own mipmap generation
/// costs tens of milliseconds a texture on a software GL, the CPU chain of a board sprite well under one.
/// A sprite announced through <see cref="Prepare"/> when its file was read is decoded on the thread
/// pool meanwhile, so its first draw only uploads it; any other decodes at its first draw.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<Sprite> _uploaded = [];
    private readonly ConcurrentDictionary<Sprite, Task<RlImage>> _decoding = new();

    internal sealed class Entry(Texture2D texture)
    {
        public Texture2D texture = texture;
        public bool repeat;
    }

    /// <summary>Starts decoding the sprite's picture and its mipmaps on the thread pool. Any thread; touches no GPU state.</summary>
    public void Prepare(Sprite sprite) => _decoding.TryAdd(sprite, Task.Run(() => Decode(sprite.fullPath)));

    public Entry Get(Sprite sprite)
    {
        if (sprite.native is Entry e)
        {
            return e;
        }
        var image = _decoding.TryRemove(sprite, out var decoding) ? decoding.Result : Decode(sprite.fullPath);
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

    private static RlImage Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width > 0)
        {
            Raylib.ImageMipmaps(ref image);
        }
        return image;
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
        foreach (var decoding in _decoding.Values)
        {
            Raylib.UnloadImage(decoding.Result);
        }
        _decoding.Clear();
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
