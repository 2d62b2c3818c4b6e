using Engine;

namespace Match3;

/// <summary>The sprite a number tile shows for one colour; set in the tile template.</summary>
public sealed class ColorSprite
{
    public ColorType color;

    public Sprite? sprite;
}
