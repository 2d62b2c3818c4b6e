namespace Match3;

/// <summary>Tile colours: decoration only, read by no rule.</summary>
public enum ColorType
{
    Yellow = 0,
    Purple = 1,
    Red = 2,
    Blue = 3,
    Green = 4,
    Pink = 5,
    Any = 6,
    Count = 7,
}
