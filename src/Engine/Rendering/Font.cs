namespace Engine;

/// <summary>A font face by asset key; the backend rasterises it for the sizes it is drawn at.</summary>
public sealed class Font(string key, string fullPath)
{
    public string key { get; } = key;

    public string fullPath { get; } = fullPath;

    private readonly List<int> _prepared = [];

    /// <summary>The backend's loaded face.</summary>
    internal object? native { get; set; }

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

    public override string ToString() => key;
}
