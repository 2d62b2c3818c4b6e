namespace Engine;

/// <summary>
/// The faces of the engine's fonts, loaded on first use and checked once each; a text without a
/// font uses the default game font. Glyphs are drawn where the host's layout put them
/// (<see cref="GameHost.GlyphMetrics"/>, read from the same files); the faces only rasterise.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private readonly List<RaylibFontFace> _faces = [];
    private RaylibFontFace? _defaultFace;

    /// <summary>Needs the window open: raylib's built-in font, the stand-in, is readied here for the renderer's blend.</summary>
    public RaylibFonts(string? defaultFontPath)
    {
        DefaultFontPath = defaultFontPath;
        PremultipliedAlpha.ApplyToDefaultFont();
    }

    public string? DefaultFontPath { get; }

    public RaylibFontFace Face(Font? font)
    {
        if (font == null)
        {
            return _defaultFace ??= Open(DefaultFontPath);
        }
        if (font.native is RaylibFontFace face)
        {
            return face;
        }
        face = Open(font.fullPath);
        font.native = face;
        return face;
    }

    private RaylibFontFace Open(string? path)
    {
        var face = new RaylibFontFace(path);
        if (!face.Check(out var problem))
        {
            Debug.LogError(problem);
        }
        _faces.Add(face);
        return face;
    }

    /// <summary>Starts a frame for every face (see <see cref="RaylibFontFace.NextFrame"/>).</summary>
    public void NextFrame()
    {
        foreach (var f in _faces)
        {
            f.NextFrame();
        }
    }

    public void Dispose()
    {
        foreach (var f in _faces)
        {
            f.Dispose();
        }
        _faces.Clear();
        _defaultFace = null;
    }
}
