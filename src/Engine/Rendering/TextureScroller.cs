using System.Numerics;

namespace Engine;

/// <summary>Scrolls the main texture of the sprite renderer on its object by <see cref="speed"/> texture sizes per second (a moving backdrop).</summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class TextureScroller : Component
{
    private SpriteRenderer? _renderer;

    public Vector2 speed = new(0.02f, 0.01f);

    protected internal override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected internal override void Update()
    {
        if (_renderer == null)
        {
            return;
        }
        var m = _renderer.material;
        var o = m.mainTextureOffset + (speed * Time.deltaTime);
        // Kept within one repeat so the offset never loses float precision.
        m.mainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
