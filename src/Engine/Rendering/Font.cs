namespace Engine;

/// <summary>A font face by asset key; the backend rasterises it for the sizes it is drawn at.</summary>
public sealed class Font(string key, string fullPath)
{
    public string key { get; } = key;

    public string fullPath { get; } = fullPath;

    private readonly List<int> _prepared = [];

    /// <summary>The backend's loaded face.</summary>
    internal object? native { get; set; }

    /// <summary>How many of <see cref="Prepared"/> the backend's face has taken in (a face may serve several fonts of one file).</summary>
    internal int preparedTaken { get; set; }

    /// <summary>
    /// Asks for the characters of <paramref name="text"/> to be ready before they are first shown:
    /// the backend adds them to its atlases with the next frame that draws this font, so a label shown
    /// later in play (a lens, a pop-up) waits for no rasterising then. Main thread only.
    /// </summary>
    public void Prepare(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value > ' ' && !_prepared.Contains(rune.Value))
            {
                _prepared.Add(rune.Value);
            }
        }
    }

    /// <summary>Characters asked for by <see cref="Prepare"/>, in the order first asked; it only grows.</summary>
    internal IReadOnlyList<int> Prepared => _prepared;

    private readonly List<float> _preparedSizes = [];

    /// <summary>
    /// Asks for text of this font at rest at <paramref name="viewPixels"/> (a line's height in view
    /// pixels) to be ready before it is first shown: the backend rasterises that size while the
    /// scene's first frames run, so a label that first appears in play (a lens) builds nothing then.
    /// Main thread only.
    /// </summary>
    public void PrepareSize(float viewPixels)
    {
        if (viewPixels > 0f && !_preparedSizes.Contains(viewPixels))
        {
            _preparedSizes.Add(viewPixels);
        }
    }

    /// <summary>Sizes asked for by <see cref="PrepareSize"/>, in the order first asked; it only grows.</summary>
    internal IReadOnlyList<float> PreparedSizes => _preparedSizes;

    /// <summary>How many of <see cref="PreparedSizes"/> the backend's face has taken in.</summary>
    internal int preparedSizesTaken { get; set; }

    public override string ToString() => key;
}
