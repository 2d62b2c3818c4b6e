using System.Numerics;

namespace Engine;

/// <summary>A renderer's own drawing settings. The main texture offset scrolls a repeating texture, in texture widths.</summary>
public sealed class Material
{
    public Vector2 mainTextureOffset;

    /// <summary>How many times the texture repeats across the sprite.</summary>
    public Vector2 mainTextureScale = Vector2.One;
}
