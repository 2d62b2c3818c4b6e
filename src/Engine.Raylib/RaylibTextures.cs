using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>
/// Uploads sprite pictures on first draw (mipmapped, trilinear, premultiplied, clamped at their
/// edges until drawn repeating) and keeps them on the sprite. The
/// mipmaps are made on the CPU with the picture and uploaded with it: a GL's own mipmap generation
/// costs tens of milliseconds a texture on a software GL, the CPU chain of a board sprite well under one.
/// A sprite announced through <see cref="Prepare"/> when its file was read is decoded on the thread
/// pool meanwhile, so its first draw only uploads it; any other decodes at its first draw. Such a
/// sprite is also uploaded ahead (<see cref="UploadAhead"/>) in a frame that uploaded nothing, once
/// its decode is in: an effect first shown mid-play (a match's sparks) then costs that frame nothing.
/// Every scene load reads its pictures again while the asset cache keeps the sprite it had, so a
/// picture is decoded once by its file and never again once uploaded: a decode kept per read would
/// hold every level's pictures, mipmaps and all, for the life of the process.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<Sprite> _uploaded = [];
    private readonly ConcurrentDictionary<string, Lazy<Task<RlImage>>> _decoding = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _uploadedPaths = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Sprite> _ahead = new();
    private bool _uploadedThisFrame;

    // Enough for a few small pictures in a frame; a large one goes alone.
    private static readonly long s_aheadBudget = Stopwatch.Frequency / 1000;

    internal sealed class Entry(Texture2D texture)
    {
        public Texture2D texture = texture;
        public bool repeat;
    }

    /// <summary>Pictures decoded ahead and not yet uploaded; for tests.</summary>
    internal int PendingDecodes => _decoding.Count;

    /// <summary>Starts decoding the sprite's picture and its mipmaps on the thread pool. Any thread; touches no GPU state.</summary>
    public void Prepare(Sprite sprite)
    {
        PrepareFile(sprite.fullPath);
        _ahead.Enqueue(sprite);
    }

    /// <summary>As <see cref="PrepareFile"/>, for each of <paramref name="paths"/>: pictures a scene about to load will show.</summary>
    public void PrepareFiles(string[] paths)
    {
        foreach (var path in paths)
        {
            PrepareFile(path);
        }
    }

    /// <summary>As <see cref="Prepare"/>, for the picture file at <paramref name="path"/> (a full path, as sprites keep it).</summary>
    public void PrepareFile(string path)
    {
        if (_uploadedPaths.ContainsKey(path))
        {
            return;
        }
        // A lazy start: of two reads racing for one path only the one added decodes.
        _ = _decoding.GetOrAdd(path, static p => new Lazy<Task<RlImage>>(() => Task.Run(() => Decode(p)))).Value;
        if (_uploadedPaths.ContainsKey(path) && _decoding.TryRemove(path, out var late))
        {
            // Uploaded from a decode of its own meanwhile: this one would never be used.
            late.Value.ContinueWith(static t => Raylib.UnloadImage(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }

    public Entry Get(Sprite sprite)
    {
        if (sprite.native is Entry e)
        {
            return e;
        }
        _uploadedPaths[sprite.fullPath] = true;
        _uploadedThisFrame = true;
        var image = _decoding.TryRemove(sprite.fullPath, out var decoding) ? decoding.Value.Result : Decode(sprite.fullPath);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        NativeHeap.Released();
        if (texture.Id != 0)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // A picture that touches one edge would bleed into the opposite one; only a scrolled or tiled sprite repeats.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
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

    /// <summary>
    /// Ends a frame's recording: when it uploaded nothing, uploads announced sprites whose decode is
    /// in, oldest first, for about a millisecond. Never waits for a decode; a picture that did not
    /// decode is left to its first draw, which reports it. Main thread.
    /// </summary>
    public void UploadAhead()
    {
        if (_uploadedThisFrame)
        {
            _uploadedThisFrame = false;
            return;
        }
        var start = Stopwatch.GetTimestamp();
        while (_ahead.TryPeek(out var sprite))
        {
            if (sprite.native == null && !_uploadedPaths.ContainsKey(sprite.fullPath))
            {
                if (!_decoding.TryGetValue(sprite.fullPath, out var decoding) || !decoding.IsValueCreated || !decoding.Value.IsCompleted)
                {
                    return;
                }
                if (decoding.Value.Result.Width > 0)
                {
                    Get(sprite);
                }
            }
            _ahead.TryDequeue(out _);
            if (Stopwatch.GetTimestamp() - start > s_aheadBudget)
            {
                break;
            }
        }
        _uploadedThisFrame = false;
    }

    private static RlImage Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width > 0)
        {
            Raylib.ImageMipmaps(ref image);
            PremultipliedAlpha.Apply(ref image);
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
            if (decoding.IsValueCreated)
            {
                Raylib.UnloadImage(decoding.Value.Result);
            }
        }
        _decoding.Clear();
        _ahead.Clear();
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
