using Engine;

namespace Match3;

/// <summary>Which template the board instantiates for a piece kind; set in the level scene.</summary>
public sealed class PiecePrefab
{
    public PieceType type;

    public Template? prefab;
}
