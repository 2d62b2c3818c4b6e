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
    private readonly FontsAhead? _ahead;

    /// <summary>Needs the window open: raylib's built-in font, the stand-in, is readied here for the renderer's blend.</summary>
    /// <param name="defaultFontPath">The face of texts without a font.</param>
    /// <param name="ahead">The default face and the first screen's atlases made on the pool, for the faces to take; its owner disposes it after these fonts.</param>
    public RaylibFonts(string? defaultFontPath, FontsAhead? ahead = null)
    {
        DefaultFontPath = defaultFontPath;
        _ahead = ahead;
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

    // One face per file: a text with no font and one naming the game font's file draw from the same
    // atlases, so neither builds its own nor breaks the other's batch.
    private RaylibFontFace Open(string? path)
    {
        var full = path == null ? null : System.IO.Path.GetFullPath(path);
        foreach (var open in _faces)
        {
            if (open.Path == full)
            {
                return open;
            }
        }
        var face = (full == null ? null : _ahead?.TakeFace(full)) ?? new RaylibFontFace(full, _ahead);
        if (!face.Check(out var problem))
        {
            Debug.LogError(problem);
        }
        _faces.Add(face);
        return face;
    }

    /// <summary>Ends a frame's recording for every face (see <see cref="RaylibFontFace.BuildAhead"/>).</summary>
    public void BuildAhead(float scale)
    {
        foreach (var f in _faces)
        {
            f.BuildAhead(scale);
        }
    }

    /// <summary>Starts a frame for every face (see <see cref="RaylibFontFace.NextFrame"/>).</summary>
    public void NextFrame()
    {
        _ahead?.NextFrame();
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
