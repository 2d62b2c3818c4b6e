namespace Match3;

/// <summary>A piece the board places at set-up; set in the level scene.</summary>
public sealed class PiecePosition
{
    public PieceType type;

    public int x;

    public int y;
}
