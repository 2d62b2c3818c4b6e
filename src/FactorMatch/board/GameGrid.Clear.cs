namespace Match3;

public partial class GameGrid
{
    /// <summary>
    /// Clears the piece in the cell (a line piece sweeps its line first), puts an Empty piece there and
    /// clears the Bubbles beside it. False for a piece that is not clearable or already being cleared.
    /// </summary>
    internal bool ClearPiece(int x, int y)
    {
        var piece = _pieces[x, y];
        if (piece.ClearableComponent is not { } clearable || clearable.IsBeingCleared)
        {
            return false;
        }
        clearable.Clear();
        TellCleared(piece);
        SpawnNewPiece(x, y, PieceType.Empty);
        ClearObstacles(x, y);
        return true;
    }

    /// <summary>Clears the Bubble obstacles directly left, right, above and below the cell; they do not clear further obstacles.</summary>
    internal void ClearObstacles(int x, int y)
    {
        for (var adjacentX = x - 1; adjacentX <= x + 1; adjacentX += 2)
        {
            if (adjacentX >= 0 && adjacentX < xDim)
            {
                ClearObstacle(adjacentX, y);
            }
        }
        for (var adjacentY = y - 1; adjacentY <= y + 1; adjacentY += 2)
        {
            if (adjacentY >= 0 && adjacentY < yDim)
            {
                ClearObstacle(x, adjacentY);
            }
        }
    }

    private void ClearObstacle(int x, int y)
    {
        var piece = _pieces[x, y];
        if (piece.Type == PieceType.Bubble && piece.ClearableComponent is { } clearable)
        {
            clearable.Clear();
            TellCleared(piece);
            SpawnNewPiece(x, y, PieceType.Empty);
        }
    }

    private void TellCleared(GamePiece piece)
    {
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].OnPieceCleared(piece);
        }
    }

    public void ClearRow(int row)
    {
        for (var x = 0; x < xDim; x++)
        {
            ClearPiece(x, row);
        }
    }

    public void ClearColumn(int column)
    {
        for (var y = 0; y < yDim; y++)
        {
            ClearPiece(column, y);
        }
    }

    /// <summary>Ends play on this board: from now on swaps are refused. Fills and clear animations under way go on.</summary>
    public void GameOver() => _gameOver = true;

    /// <summary>A new list of the pieces of one kind, column by column, top to bottom.</summary>
    public List<GamePiece> GetPiecesOfType(PieceType type)
    {
        var list = new List<GamePiece>();
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                if (_pieces[x, y].Type == type)
                {
                    list.Add(_pieces[x, y]);
                }
            }
        }
        return list;
    }
}
