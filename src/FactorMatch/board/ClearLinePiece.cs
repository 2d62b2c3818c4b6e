namespace Match3;

/// <summary>A clearable piece that sweeps its whole row (<see cref="isRow"/>) or column when cleared.</summary>
public class ClearLinePiece : ClearablePiece
{
    public bool isRow;

    /// <summary>Clears this piece, then its row or column; the sweep skips this piece, which is already being cleared.</summary>
    public override void Clear()
    {
        base.Clear();
        if (isRow)
        {
            piece.GameGridRef.ClearRow(piece.Y);
        }
        else
        {
            piece.GameGridRef.ClearColumn(piece.X);
        }
    }
}
