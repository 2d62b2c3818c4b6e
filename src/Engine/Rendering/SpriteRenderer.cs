using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at the object's position and scale in the world, ordered by <see cref="sortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;

    public Color color = Color.white;

    /// <summary>Higher orders draw on top; equal orders draw in hierarchy order.</summary>
    public int sortingOrder;

    /// <summary>When set, the sprite is drawn at this world size instead of its own: nine-sliced when it has borders, otherwise repeating at its own size (times the material's scale).</summary>
    public Vector2 size;

    /// <summary>This renderer's own material.</summary>
    public Material material { get; } = new();
}
