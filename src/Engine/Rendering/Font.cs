namespace Engine;

/// <summary>A font face by asset key; the backend rasterises it for the sizes it is drawn at.</summary>
public sealed class Font(string key, string fullPath)
{
    public string key { get; } = key;

    public string fullPath { get; } = fullPath;

    /// <summary>The backend's loaded face.</summary>
    internal object? native { get; set; }

    public override string ToString() => key;
}
