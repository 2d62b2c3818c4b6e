namespace Match3;

/// <summary>The kinds of board piece. Only Empty, Bubble and the two line kinds have rules of their own.</summary>
public enum PieceType
{
    Empty = 0,
    Normal = 1,
    Bubble = 2,
    RowClear = 3,
    ColumnClear = 4,
    Rainbow = 5,
    Count = 6,
}
