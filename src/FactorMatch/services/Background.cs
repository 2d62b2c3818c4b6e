using System.Numerics;
using Engine;

namespace Match3;

/// <summary>Scrolls the repeating texture of the sprite on its object sideways, by <see cref="rollSpeed"/> texture widths a second, at any frame rate.</summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class Background : Component
{
    private SpriteRenderer m_SpriteRenderer = null!;

    /// <summary>Texture widths per second; negative scrolls the other way.</summary>
    public float rollSpeed = 0.02f;

    protected override void Awake() => m_SpriteRenderer = GetComponent<SpriteRenderer>()!;

    protected override void Update()
    {
        var material = m_SpriteRenderer.material;
        var offset = material.mainTextureOffset;
        var u = offset.X + (rollSpeed * Time.deltaTime);
        // The texture repeats, so dropping whole widths changes nothing on screen; it keeps u small,
        // where a float still resolves one frame's step after the window has been open for days.
        material.mainTextureOffset = new Vector2(u - MathF.Floor(u), offset.Y);
    }
}
