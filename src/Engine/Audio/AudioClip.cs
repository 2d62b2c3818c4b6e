namespace Engine;

/// <summary>A sound loaded by asset key (mp3 or wav). The backend keeps its playable form in <see cref="native"/>.</summary>
public sealed class AudioClip(string key)
{
    /// <summary>The asset key the clip was loaded from.</summary>
    public string key { get; } = key;

    public string name => Path.GetFileNameWithoutExtension(key);

    /// <summary>Length in seconds when known (0 when the format does not say it cheaply).</summary>
    public float length { get; set; }

    /// <summary>The backend's playable form of the clip, or null on a silent backend.</summary>
    internal object? native { get; set; }

    public override string ToString() => key;
}
