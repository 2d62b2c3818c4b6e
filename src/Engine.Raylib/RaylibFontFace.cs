using System.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// One face rasterised at a few pixel sizes: text is drawn from the smallest size at or above its
/// size on screen, so it stays crisp at any window size and never samples far below its atlas.
/// Layout reads advances from the font file, not from an atlas. Atlases hold only the characters
/// asked for so far (<see cref="Want(ReadOnlySpan{PlacedGlyph})"/>), are built for a size on its first use and rebuilt on the
/// next use after the set grew: a scene shows a few dozen characters, and rasterising the whole
/// list at every size would cost more than the rest of start-up. The listed characters (<c>NAME.chars.txt</c> beside the file, UTF-8)
/// are what the start-up check expects the font to have.
/// </summary>
internal sealed class RaylibFontFace : IDisposable
{
    private static readonly int[] s_sizes = [16, 24, 32, 48, 64, 96, 128];

    // Sizes shown four frames running get an atlas of their own at that very pixel size, so text at
    // rest is rasterised for the size it is drawn at, at any window size. Text whose size changes
    // (a panel popping in, a tile clearing, which may hold a size for two or three frames on its way)
    // draws from the ladder above meanwhile and builds nothing.
    private const int RestFrames = 4;
    private const int MinExact = 8;
    private const int MaxExactPixels = 256;
    private const int MaxExact = 24;
    private readonly Dictionary<int, Exact> _exact = [];
    private readonly HashSet<int> _asked = [];

    // Sizes asked for in the frames before this one, with how many frames running they were.
    private readonly Dictionary<int, int> _shownFor = [];

    private readonly byte[]? _data;

    // Only which characters the file maps: advances come from the host's layout.
    private readonly TrueTypeMetrics _metrics;
    private readonly WantedCharacters _wanted = new();
    private readonly RlFont?[] _loaded = new RlFont?[s_sizes.Length];
    private readonly int[] _loadedGeneration = new int[s_sizes.Length];
    private bool _reportedFallback;

    // The ladder is built ahead, one atlas in a frame that built none, up to the size that serves the
    // largest text shown at rest: a clearing tile's digits shrink, and a pop-up grows, through every
    // size under their own, and building those on first use would make a first clear's frames the
    // slowest. The largest size is left to first use: it is big, and only text near its size needs it.
    private int _ladderTop = -1;
    private bool _built;

    // Sizes at rest asked for ahead (Font.PrepareSize), in view pixels: built after the ladder, the same way.
    private readonly List<float> _sizesAhead = [];

    private readonly FontsAhead? _ahead;

    /// <param name="path">The font file; null for raylib's built-in font.</param>
    /// <param name="ahead">Atlases made ahead for the first screen, taken where they fit (see <see cref="FontsAhead.Take"/>).</param>
    public RaylibFontFace(string? path, FontsAhead? ahead = null)
    {
        Path = path;
        _ahead = ahead;
        Codepoints = ReadCodepoints(path);
        if (path != null && File.Exists(path))
        {
            _data = File.ReadAllBytes(path);
        }
        _metrics = _data == null ? TrueTypeMetrics.Empty : TrueTypeMetrics.Read(_data);
        IsLoaded = _data != null && RaylibAccepts(_data);
    }

    public string? Path { get; }

    /// <summary>The characters the face is expected to have: printable ASCII and the listed ones.</summary>
    public int[] Codepoints { get; }

    /// <summary>False when the file did not load and raylib's built-in font stands in.</summary>
    public bool IsLoaded { get; }

    /// <summary>Atlases rasterised so far (here or ahead); for tests.</summary>
    internal int AtlasBuilds { get; private set; }

    /// <summary>Of <see cref="AtlasBuilds"/>, those taken from the atlases made ahead; for tests.</summary>
    internal int AtlasesTakenAhead { get; private set; }

    /// <summary>The font file's bytes; null when there is no file.</summary>
    internal byte[]? Data => _data;

    /// <summary>Whether the file maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    internal bool Has(int codepoint) => _metrics.Has(codepoint);

    /// <summary>Characters the atlases hold (or will at their next use).</summary>
    internal WantedCharacters Wanted => _wanted;

    /// <summary>
    /// Adds the characters of <paramref name="glyphs"/> that the font has and the atlases lack; call
    /// before <see cref="ForPixels"/> for that text. Allocates nothing once they are all known.
    /// </summary>
    public void Want(ReadOnlySpan<PlacedGlyph> glyphs)
    {
        if (!IsLoaded)
        {
            return;
        }
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp > ' ' && !_wanted.Contains(cp) && _metrics.Has(cp))
            {
                _wanted.Add(cp);
            }
        }
    }

    /// <summary>Adds the characters <paramref name="font"/> was asked to prepare since the last call; allocates nothing when there are none.</summary>
    public void Want(Font font)
    {
        if (font.preparedSizesTaken != font.PreparedSizes.Count)
        {
            WantSizes(font);
        }
        var prepared = font.Prepared;
        if (!IsLoaded || font.preparedTaken == prepared.Count)
        {
            return;
        }
        for (var i = font.preparedTaken; i < prepared.Count; i++)
        {
            var cp = prepared[i];
            if (!_wanted.Contains(cp) && _metrics.Has(cp))
            {
                _wanted.Add(cp);
            }
        }
        font.preparedTaken = prepared.Count;
    }

    /// <summary>Takes in the sizes <paramref name="font"/> was asked to prepare since the last call (see <see cref="BuildAhead"/>).</summary>
    private void WantSizes(Font font)
    {
        var sizes = font.PreparedSizes;
        for (var i = font.preparedSizesTaken; i < sizes.Count; i++)
        {
            if (!_sizesAhead.Contains(sizes[i]))
            {
                _sizesAhead.Add(sizes[i]);
            }
        }
        font.preparedSizesTaken = sizes.Count;
    }

    /// <summary>Starts a frame: sizes asked for in the frames that ended count as shown at rest when asked again after enough of them.</summary>
    public void NextFrame()
    {
        foreach (var px in _shownFor.Keys)
        {
            if (!_asked.Contains(px))
            {
                _shownFor.Remove(px);
            }
        }
        foreach (var px in _asked)
        {
            _shownFor[px] = _shownFor.GetValueOrDefault(px) + 1;
        }
        _asked.Clear();
        _built = false;
    }

    /// <summary>
    /// Ends a frame's recording at <paramref name="scale"/> window pixels to a view pixel: when the
    /// frame built no atlas, builds one that is missing or lacks characters wanted since, of the ladder
    /// sizes that text shown so far may shrink or grow into, then of the sizes asked for ahead. Any
    /// atlas it replaces was not drawn from in this frame (a stale one never is).
    /// </summary>
    public void BuildAhead(float scale)
    {
        if (_built || !IsLoaded)
        {
            return;
        }
        for (var i = 0; i < _sizesAhead.Count; i++)
        {
            _ladderTop = Math.Max(_ladderTop, TopBuiltAhead(LadderSlot(_sizesAhead[i] * scale)));
        }
        for (var slot = 0; slot <= _ladderTop; slot++)
        {
            if (_loaded[slot] == null || _loadedGeneration[slot] != _wanted.Generation)
            {
                Get(slot);
                return;
            }
        }
        for (var i = 0; i < _sizesAhead.Count; i++)
        {
            var px = (int)MathF.Round(_sizesAhead[i] * scale);
            if (px < MinExact || px > MaxExactPixels || (_exact.TryGetValue(px, out var exact) && exact.Generation == _wanted.Generation))
            {
                continue;
            }
            if (_exact.ContainsKey(px) || _exact.Count < MaxExact)
            {
                BuildExact(px);
                return;
            }
        }
    }

    /// <summary>The face for drawing at <paramref name="pixels"/> on screen, holding every character wanted so far.</summary>
    public RlFont ForPixels(float pixels)
    {
        var px = (int)MathF.Round(pixels);
        if (IsLoaded && px >= MinExact && px <= MaxExactPixels)
        {
            var atRest = _shownFor.GetValueOrDefault(px) >= RestFrames - 1;
            _asked.Add(px);
            if (atRest)
            {
                _ladderTop = Math.Max(_ladderTop, TopBuiltAhead(LadderSlot(pixels)));
            }
            if (_exact.TryGetValue(px, out var exact) && exact.Generation == _wanted.Generation)
            {
                return exact.Font;
            }
            if (atRest && (_exact.ContainsKey(px) || _exact.Count < MaxExact || EvictOne()))
            {
                return BuildExact(px);
            }
        }
        return Get(LadderSlot(pixels));
    }

    /// <summary>
    /// The atlas sizes a face builds for text shown at rest at each of <paramref name="viewPixels"/>
    /// and <paramref name="scale"/> window pixels to a view pixel: first the ladder sizes that text
    /// first draws from (the first <paramref name="firstDrawn"/>), then its own sizes at rest, then the
    /// smaller ladder sizes it may shrink into.
    /// </summary>
    internal static List<int> AtlasSizesFor(float[] viewPixels, float scale, out int firstDrawn)
    {
        var sizes = new List<int>();
        var top = -1;
        foreach (var view in viewPixels)
        {
            var slot = LadderSlot(view * scale);
            top = Math.Max(top, TopBuiltAhead(slot));
            if (!sizes.Contains(s_sizes[slot]))
            {
                sizes.Add(s_sizes[slot]);
            }
        }
        var ladder = firstDrawn = sizes.Count;
        foreach (var view in viewPixels)
        {
            var px = (int)MathF.Round(view * scale);
            if (px >= MinExact && px <= MaxExactPixels && sizes.IndexOf(px, ladder) < 0)
            {
                sizes.Add(px);
            }
        }
        var rest = sizes.GetRange(0, ladder);
        for (var slot = 0; slot <= top; slot++)
        {
            if (!rest.Contains(s_sizes[slot]))
            {
                rest.Add(s_sizes[slot]);
                sizes.Add(s_sizes[slot]);
            }
        }
        return sizes;
    }

    // The ladder's largest size is left to first use (see _ladderTop): building ahead stops one below it.
    private static int TopBuiltAhead(int slot) => Math.Min(slot, s_sizes.Length - 2);

    private static int LadderSlot(float pixels)
    {
        for (var i = 0; i < s_sizes.Length - 1; i++)
        {
            if (s_sizes[i] >= pixels)
            {
                return i;
            }
        }
        return s_sizes.Length - 1;
    }

    private RlFont BuildExact(int px)
    {
        if (_exact.TryGetValue(px, out var old))
        {
            // Glyphs of the old atlas may still wait in raylib's batch; draw them before the texture goes.
            Rlgl.DrawRenderBatchActive();
            Unload(old.Font);
        }
        var font = Load(px);
        _exact[px] = new Exact(font, _wanted.Generation);
        return font;
    }

    // Makes room by dropping an atlas of a size shown in neither this frame nor the last.
    private bool EvictOne()
    {
        foreach (var (size, exact) in _exact)
        {
            if (!_asked.Contains(size) && !_shownFor.ContainsKey(size))
            {
                Rlgl.DrawRenderBatchActive();
                Unload(exact.Font);
                _exact.Remove(size);
                return true;
            }
        }
        return false;
    }

    /// <summary>Checks the face loaded and holds every listed character; logs a line naming what is wrong.</summary>
    public bool Check(out string problem)
    {
        problem = "";
        if (!IsLoaded)
        {
            problem = $"font {Path ?? "(none)"} did not load; raylib's built-in font stands in and shows ASCII only";
            return false;
        }
        var missing = new StringBuilder();
        foreach (var cp in Codepoints)
        {
            if (cp > ' ' && !_metrics.Has(cp))
            {
                missing.Append(char.ConvertFromUtf32(cp));
            }
        }
        if (missing.Length > 0)
        {
            problem = $"font {Path} lacks characters it was asked for: {missing}";
            return false;
        }
        return true;
    }

    private RlFont Get(int slot)
    {
        if (_loaded[slot] is { } ready && _loadedGeneration[slot] == _wanted.Generation)
        {
            return ready;
        }
        if (_loaded[slot] is { } old)
        {
            // Glyphs of the old atlas may still wait in raylib's batch; draw them before the texture goes.
            Rlgl.DrawRenderBatchActive();
            Unload(old);
        }
        var font = Load(s_sizes[slot]);
        _loaded[slot] = font;
        _loadedGeneration[slot] = _wanted.Generation;
        return font;
    }

    private unsafe RlFont Load(int size)
    {
        var fallback = Raylib.GetFontDefault();
        if (_data == null || !IsLoaded)
        {
            return fallback;
        }
        _built = true;
        AtlasBuilds++;
        var codepoints = _wanted.Snapshot();
        var made = Path == null ? null : _ahead?.Take(Path, size, codepoints);
        if (made != null)
        {
            AtlasesTakenAhead++;
        }
        var atlas = made ?? Rasterise(_data, size, codepoints);
        RlFont font = default;
        if (!atlas.IsEmpty)
        {
            font = new RlFont { BaseSize = size, GlyphCount = atlas.Count, GlyphPadding = atlas.Padding, Glyphs = atlas.Glyphs, Recs = atlas.Recs, Texture = Raylib.LoadTextureFromImage(atlas.Picture) };
            Raylib.UnloadImage(atlas.Picture);
            NativeHeap.Released();
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id)
        {
            if (!_reportedFallback)
            {
                _reportedFallback = true;
                Debug.LogError($"font {Path} gave no atlas at {size} px; raylib's built-in font stands in");
            }
            return fallback;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
    }

    /// <summary>
    /// The atlas of <paramref name="codepoints"/> of the font file <paramref name="data"/> at
    /// <paramref name="size"/> pixels, made on the CPU: no GPU call, so any thread may make it.
    /// Empty when the file gives no glyphs.
    /// </summary>
    internal static unsafe AtlasImage Rasterise(byte[] data, int size, int[] codepoints)
    {
        const int padding = 4;
        // The atlas and its mipmaps are made on the CPU and uploaded whole: asking the GL for
        // mipmaps costs far more (tens of milliseconds a texture on a software GL).
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return default;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            Raylib.ImageMipmaps(&atlas);
            PremultipliedAlpha.Apply(ref atlas);
            return new AtlasImage(size, codepoints.Length, padding, glyphs, recs, atlas);
        }
    }

    private static void Unload(RlFont font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
            NativeHeap.Released();
        }
    }

    /// <summary>Whether raylib's TrueType reader takes the file, asked with one glyph and no texture.</summary>
    private static unsafe bool RaylibAccepts(byte[] file)
    {
        int space = ' ';
        fixed (byte* data = file)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, 16, &space, 1, FontType.Default);
            if (glyphs == null)
            {
                return false;
            }
            Raylib.UnloadFontData(glyphs, 1);
            return true;
        }
    }

    private static int[] ReadCodepoints(string? path)
    {
        // A set, sorted once at the end: a sorted set of ints is code a precompiled build still has to JIT at start-up.
        var list = new HashSet<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        var chars = path == null ? null : System.IO.Path.ChangeExtension(path, ".chars.txt");
        if (chars != null && File.Exists(chars))
        {
            var text = File.ReadAllText(chars, Encoding.UTF8);
            for (var i = 0; i < text.Length; i++)
            {
                var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                if (cp >= ' ' && cp != 0xFEFF)
                {
                    list.Add(cp);
                }
            }
        }
        var sorted = list.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    public void Dispose()
    {
        foreach (var exact in _exact.Values)
        {
            Unload(exact.Font);
        }
        _exact.Clear();
        for (var i = 0; i < _loaded.Length; i++)
        {
            if (_loaded[i] is { } f)
            {
                Unload(f);
            }
            _loaded[i] = null;
        }
    }

    private readonly record struct Exact(RlFont Font, int Generation);
}
