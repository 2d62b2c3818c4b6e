namespace Engine;

/// <summary>
/// Glyph metrics read from the font files themselves (their advance and character tables), the
/// same on every host: a headless test lays text out exactly as the window does, which draws each
/// glyph where this layout put it. A text without a font uses the default face; a file that is
/// missing or not a font gives every character the default advance, as the window's built-in
/// font stands in for it there. Faces are read once: the default one on the thread pool as these
/// metrics are made (a host's first text waits for it, if at all, instead of reading it then), any
/// other on first use, on the main thread.
/// </summary>
public sealed class FontMetrics : IGlyphMetrics
{
    private readonly Dictionary<string, TrueTypeMetrics> _faces = new(StringComparer.Ordinal);
    private readonly string? _defaultFontPath;
    private readonly Task<TrueTypeMetrics>? _defaultAhead;

    /// <param name="defaultFontPath">The face of texts without a font; null for none (the default advance throughout).</param>
    public FontMetrics(string? defaultFontPath)
    {
        _defaultFontPath = defaultFontPath;
        _defaultAhead = defaultFontPath == null ? null : Task.Run(() => Read(defaultFontPath));
    }

    public float Advance(Font? font, int codepoint) => Face(font).Advance(codepoint);

    public float LineHeight(Font? font) => 1.2f;

    // One face per file: a text that names the default font's file shares its face.
    private TrueTypeMetrics Face(Font? font)
    {
        var path = font?.fullPath ?? _defaultFontPath;
        if (path == null)
        {
            return TrueTypeMetrics.Empty;
        }
        if (!_faces.TryGetValue(path, out var face))
        {
            face = path == _defaultFontPath && _defaultAhead != null ? _defaultAhead.GetAwaiter().GetResult() : Read(path);
            _faces.Add(path, face);
        }
        return face;
    }

    private static TrueTypeMetrics Read(string path)
    {
        try
        {
            return TrueTypeMetrics.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TrueTypeMetrics.Empty;
        }
    }
}
