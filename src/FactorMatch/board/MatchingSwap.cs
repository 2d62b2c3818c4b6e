namespace Match3;

/// <summary>Two neighbouring pieces whose swap would match, in the board's scan order.</summary>
public readonly record struct MatchingSwap(GamePiece piece1, GamePiece piece2);
