namespace Engine;

/// <summary>A sprite (or a plain colour without one) filling the object's rectangle; nine-sliced when <see cref="type"/> is sliced and the sprite has a border.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    /// <summary><see cref="type"/> under a name data files can set: there, <c>"type"</c> names the component.</summary>
    public ImageType imageType
    {
        get => type;
        set => type = value;
    }

    /// <summary>Whether the sprite is drawn nine-sliced.</summary>
    public bool isSliced => type == ImageType.Sliced && sprite is { } s && s.border != System.Numerics.Vector4.Zero;
}
