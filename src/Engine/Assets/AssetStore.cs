using System.Collections.Concurrent;
using System.Text;

namespace Engine;

/// <summary>
/// The loaded assets of one host, by key and type. Reading and parsing (<see cref="Read"/>,
/// <see cref="Compiled"/>) may run on any thread; finishing and the cache belong to the main thread.
/// </summary>
internal sealed class AssetStore(string contentRoot)
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<(Type, string), object> _loaded = [];
    private readonly ConcurrentDictionary<string, CompiledTemplate> _compiled = new(StringComparer.Ordinal);

    public string ContentRoot { get; } = contentRoot;

    /// <summary>Called with every sprite as soon as its file is read, on the reading thread (see <see cref="IPlatformBackend.PrepareSprite"/>).</summary>
    public Action<Sprite>? SpriteRead { get; init; }

    public int LoadedCount => _loaded.Count;

    public static bool IsAssetType(Type t)
        => t == typeof(Sprite) || t == typeof(Font) || t == typeof(AudioClip) || t == typeof(AnimationClip) || t == typeof(Template);

    /// <summary>Why <paramref name="key"/> cannot be loaded as a <paramref name="type"/>, or null when it can.</summary>
    public static string? KindProblem(Type type, string key)
    {
        var ext = Path.GetExtension(key).ToLowerInvariant();
        string[]? wanted = type == typeof(Sprite) ? [".png"]
            : type == typeof(Font) ? [".ttf", ".otf"]
            : type == typeof(AudioClip) ? [".wav", ".mp3", ".ogg"]
            : type == typeof(AnimationClip) ? [".anim"]
            : type == typeof(Template) ? [".prefab"]
            : type == typeof(string) ? null
            : [];
        if (wanted == null || Array.IndexOf(wanted, ext) >= 0)
        {
            return null;
        }
        return wanted.Length == 0
            ? $"assets cannot be loaded as {type.Name} (Sprite, Font, AudioClip, AnimationClip, Template or string)"
            : $"a {type.Name} is loaded from a {string.Join(" or ", wanted)} file, not '{key}'";
    }

    /// <summary>
    /// The parsed form of a template or scene file, parsed once; a template that reads the table row
    /// <paramref name="row"/> handed to it is parsed for each row. Any thread.
    /// </summary>
    public CompiledTemplate Compiled(string key, HashSet<string> compiling, TableRow? row = null)
    {
        if (_compiled.TryGetValue(key, out var done) && (row == null || !done.ReadsHandedRow))
        {
            return done;
        }
        if (!compiling.Add(key))
        {
            throw new AssetException(key, $"{key}: the template instances itself ({string.Join(" > ", compiling)} > {key})");
        }
        try
        {
            var text = ReadText(key);
            CompiledTemplate compiled;
            if (key.EndsWith(".scene", StringComparison.Ordinal))
            {
                // A scene is never instanced inside another file: what it leaves unset stays unset.
                compiled = TemplateCompiler.CompileScene(key, text, this, compiling);
                compiled.CheckRequired();
            }
            else
            {
                compiled = TemplateCompiler.CompileTemplate(key, text, this, compiling, row);
            }
            return row != null && compiled.ReadsHandedRow ? compiled : _compiled.GetOrAdd(key, compiled);
        }
        finally
        {
            compiling.Remove(key);
        }
    }

    /// <summary>
    /// Reads and parses an asset without touching the cache or the audio device. Any thread. A
    /// template also reads every asset it refers to into <paramref name="deps"/> (when given).
    /// </summary>
    public object Read(Type type, string key, List<(Type type, string key, object raw)>? deps = null, HashSet<string>? seen = null)
    {
        if (KindProblem(type, key) is { } problem)
        {
            throw new AssetException(key, $"{key}: {problem}");
        }
        var full = AssetKey.ResolveExisting(ContentRoot, key);
        try
        {
            if (type == typeof(Sprite))
            {
                var sidecar = Sprite.SidecarKey(key);
                var sprite = Sprite.Load(key, full, FileKinds.Of(AssetKey.Resolve(ContentRoot, sidecar)) == FileKind.Missing ? null : ReadText(sidecar));
                SpriteRead?.Invoke(sprite);
                return sprite;
            }
            if (type == typeof(Font))
            {
                return new Font(key, full);
            }
            if (type == typeof(AudioClip))
            {
                return File.ReadAllBytes(full);
            }
            if (type == typeof(AnimationClip))
            {
                return AnimationClipReader.Read(key, ReadText(key));
            }
            if (type == typeof(Template))
            {
                var compiled = Compiled(key, []);
                compiled.CheckRequired();
                if (deps != null)
                {
                    seen ??= [key];
                    foreach (var (depType, depKey) in compiled.Assets)
                    {
                        if (seen.Add(depKey))
                        {
                            deps.Add((depType, depKey, Read(depType, depKey, deps, seen)));
                        }
                    }
                }
                return compiled;
            }
            return ReadText(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new AssetException(key, $"{key}: cannot read the asset: {e.Message}", e);
        }
    }

    /// <summary>Turns what <see cref="Read"/> gave into the asset and caches it; the cached one wins. Main thread.</summary>
    public object Finish(Type type, string key, object raw)
    {
        if (_loaded.TryGetValue((type, key), out var cached))
        {
            return cached;
        }
        object asset;
        if (type == typeof(AudioClip))
        {
            var bytes = (byte[])raw;
            var clip = new AudioClip(key);
            if (key.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                clip.length = WavHeader.Length(bytes);
            }
            AudioDevice.Backend.Prepare(clip, bytes);
            asset = clip;
        }
        else if (type == typeof(Template))
        {
            var compiled = (CompiledTemplate)raw;
            asset = new Template(key, parent => compiled.Build(parent));
        }
        else
        {
            asset = raw;
        }
        _loaded[(type, key)] = asset;
        if (raw is CompiledTemplate withAssets)
        {
            // Cached first, so a template that refers to itself ends here.
            LoadAll(withAssets);
        }
        return asset;
    }

    /// <summary>Loads every asset a compiled file refers to, so a bad one fails at load time. Main thread.</summary>
    public void LoadAll(CompiledTemplate compiled)
    {
        foreach (var (depType, depKey) in compiled.Assets)
        {
            Load(depType, depKey);
        }
    }

    public void FinishAll(List<(Type type, string key, object raw)> deps)
    {
        foreach (var (depType, depKey, raw) in deps)
        {
            Finish(depType, depKey, raw);
        }
    }

    public bool TryGetCached(Type type, string key, out object? asset) => _loaded.TryGetValue((type, key), out asset);

    /// <summary>Loads at once, from the cache when there. Main thread.</summary>
    public object Load(Type type, string key)
    {
        if (_loaded.TryGetValue((type, key), out var cached))
        {
            return cached;
        }
        return Finish(type, key, Read(type, key));
    }

    /// <summary>Drops every cached form of <paramref name="key"/>; objects made from it stay as they are.</summary>
    public bool Release(string key)
    {
        var dropped = _compiled.TryRemove(key, out _);
        foreach (var entry in _loaded.Keys.Where(k => k.Item2 == key).ToList())
        {
            dropped |= _loaded.Remove(entry);
        }
        return dropped;
    }

    /// <summary>The file at <paramref name="key"/> as UTF-8 text (a leading BOM dropped); bytes that are not UTF-8 are an error, not U+FFFD.</summary>
    public string ReadText(string key)
    {
        var full = AssetKey.ResolveExisting(ContentRoot, key);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(key, $"{key}: cannot read the asset: {e.Message}", e);
        }
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        try
        {
            return s_strictUtf8.GetString(text);
        }
        catch (DecoderFallbackException e)
        {
            throw new DataException(key, "", $"not valid UTF-8 text (byte {e.Index + (bytes.Length - text.Length) + 1})", e);
        }
    }

}
