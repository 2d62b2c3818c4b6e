using System.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// One face rasterised at a few pixel sizes: text is drawn from the smallest size at or above its
/// size on screen, so it stays crisp at any window size and never samples far below its atlas.
/// Sizes load on first use. Layout reads its metrics from one fixed size so that wrapping does not
/// change with the window. The characters loaded are those listed in <c>NAME.chars.txt</c> beside
/// the file (UTF-8), else printable ASCII.
/// </summary>
internal sealed class RaylibFontFace : IDisposable
{
    private static readonly int[] s_sizes = [16, 24, 32, 48, 64, 96, 128];
    private const int MetricsSize = 96;

    private readonly byte[]? _data;
    private readonly string _fileType;
    private readonly RlFont?[] _loaded = new RlFont?[s_sizes.Length];
    private readonly Dictionary<int, float> _advance = [];
    private RlFont _metrics;

    public RaylibFontFace(string? path)
    {
        Path = path;
        _fileType = path == null ? ".ttf" : System.IO.Path.GetExtension(path).ToLowerInvariant();
        Codepoints = ReadCodepoints(path);
        if (path != null && File.Exists(path))
        {
            _data = File.ReadAllBytes(path);
        }
        _metrics = Get(MetricsSize);
    }

    public string? Path { get; }

    public int[] Codepoints { get; }

    /// <summary>False when the file did not load and raylib's built-in font stands in.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The face for drawing at <paramref name="pixels"/> on screen.</summary>
    public RlFont ForPixels(float pixels)
    {
        for (var i = 0; i < s_sizes.Length; i++)
        {
            if (s_sizes[i] >= pixels)
            {
                return Get(s_sizes[i]);
            }
        }
        return Get(s_sizes[^1]);
    }

    public unsafe float Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out var a))
        {
            return a;
        }
        var index = Raylib.GetGlyphIndex(_metrics, codepoint);
        var glyph = _metrics.Glyphs[index];
        var px = glyph.AdvanceX != 0 ? glyph.AdvanceX : _metrics.Recs[index].Width;
        a = px / _metrics.BaseSize;
        _advance[codepoint] = a;
        return a;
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
        var have = TrueTypeCharacters.Read(_data);
        var missing = new StringBuilder();
        foreach (var cp in Codepoints)
        {
            if (cp > ' ' && !have.Contains(cp))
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

    private RlFont Get(int size)
    {
        var slot = Array.IndexOf(s_sizes, size);
        if (_loaded[slot] is { } ready)
        {
            return ready;
        }
        var font = Load(size);
        _loaded[slot] = font;
        return font;
    }

    private unsafe RlFont Load(int size)
    {
        var fallback = Raylib.GetFontDefault();
        if (_data == null)
        {
            return fallback;
        }
        RlFont font;
        fixed (byte* data = _data)
        fixed (int* cps = Codepoints)
        fixed (byte* type = Encoding.ASCII.GetBytes(_fileType + "\0"))
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, _data.Length, size, cps, Codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id)
        {
            return fallback;
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        IsLoaded = true;
        return font;
    }

    private static int[] ReadCodepoints(string? path)
    {
        var list = new SortedSet<int>();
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
        return [.. list];
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault();
        for (var i = 0; i < _loaded.Length; i++)
        {
            if (_loaded[i] is { } f && f.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
            _loaded[i] = null;
        }
    }
}
