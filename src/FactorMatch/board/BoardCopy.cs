namespace Match3;

/// <summary>
/// A detached copy of a board's cells on which a swap can be weighed without touching the board:
/// the line rule is the board's own (<see cref="LineRule"/>), and a weighed swap clears as the board
/// clears (the first piece's line at its new cell, then the second's on what is left; line pieces
/// sweep, Bubbles beside a cleared cell go). A swap is worth the points of what it clears. For
/// players written as code and tools; the board itself never reads it.
/// </summary>
public sealed class BoardCopy
{
    [Flags]
    private enum Kind : byte
    {
        None = 0,
        Movable = 1,
        Clearable = 2,
        Bubble = 4,
        SweepsRow = 8,
        SweepsColumn = 16,
        BeingCleared = 32,
    }

    private readonly FactorMasks _masks;
    private readonly Cells _board;
    private readonly Cells _work;
    private readonly List<int> _line = new(16);
    private readonly List<int> _scratch = new(16);

    /// <summary>A copy of the size and factor table of <paramref name="grid"/>, holding its cells as they are now.</summary>
    public BoardCopy(GameGrid grid)
    {
        Width = grid.xDim;
        Height = grid.yDim;
        _masks = grid.FactorMasks;
        _board = new Cells(Width, Height);
        _work = new Cells(Width, Height);
        Load(grid);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Copies the board's cells again; the board must be the size this copy was made for.</summary>
    public void Load(GameGrid grid)
    {
        if (grid.xDim != Width || grid.yDim != Height)
        {
            throw new ArgumentException($"a copy of {Width}x{Height} cells cannot hold a board of {grid.xDim}x{grid.yDim}", nameof(grid));
        }
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var piece = grid.PieceAt(x, y);
                var i = _board.Index(x, y);
                _board.Number[i] = piece.ColorComponent is { } color ? color._textNum : LineRule.NoNumber;
                var kind = Kind.None;
                if (piece.IsMovable())
                {
                    kind |= Kind.Movable;
                }
                if (piece.ClearableComponent is { } clearable)
                {
                    kind |= Kind.Clearable;
                    if (clearable is ClearLinePiece line)
                    {
                        kind |= line.isRow ? Kind.SweepsRow : Kind.SweepsColumn;
                    }
                }
                if (piece.Type == PieceType.Bubble)
                {
                    kind |= Kind.Bubble;
                }
                _board.Kind[i] = kind;
                _board.Points[i] = piece.score;
            }
        }
    }

    /// <summary>The number on the tile in a cell; <see cref="LineRule.NoNumber"/> (-1) for a cell without one.</summary>
    public int NumberAt(int x, int y) => _board.Number[_board.Index(x, y)];

    public bool IsMovable(int x, int y) => (_board.Kind[_board.Index(x, y)] & Kind.Movable) != 0;

    /// <summary>Whether some factor of the table lists both numbers.</summary>
    public bool ShareFactor(int a, int b) => _masks.Shared(a, b) != 0;

    /// <summary>Whether the swap of two neighbours would stand: either piece then makes a line.</summary>
    public bool Matches(int x1, int y1, int x2, int y2)
    {
        _work.CopyFrom(_board);
        if (!Exchange(_work, x1, y1, x2, y2))
        {
            return false;
        }
        return LineRule.Has(_work.View, _masks, _work.Number[_work.Index(x2, y2)], x2, y2, _scratch)
            || LineRule.Has(_work.View, _masks, _work.Number[_work.Index(x1, y1)], x1, y1, _scratch);
    }

    /// <summary>The points of what the swap of two neighbours clears now; 0 when it would not stand.</summary>
    public int Gain(int x1, int y1, int x2, int y2)
    {
        if (!Matches(x1, y1, x2, y2))
        {
            return 0;
        }
        // Matches left the exchanged cells in the work copy.
        var first = _work.Number[_work.Index(x2, y2)];
        var second = _work.Number[_work.Index(x1, y1)];
        return ClearLine(first, x2, y2) + ClearLine(second, x1, y1);
    }

    private bool Exchange(Cells c, int x1, int y1, int x2, int y2)
    {
        int a = c.Index(x1, y1), b = c.Index(x2, y2);
        if ((c.Kind[a] & c.Kind[b] & Kind.Movable) == 0)
        {
            return false;
        }
        (c.Points[a], c.Points[b]) = (c.Points[b], c.Points[a]);
        (c.Number[a], c.Number[b]) = (c.Number[b], c.Number[a]);
        (c.Kind[a], c.Kind[b]) = (c.Kind[b], c.Kind[a]);
        return true;
    }

    private int ClearLine(int n, int x, int y)
    {
        if (n == LineRule.NoNumber || !LineRule.Find(_work.View, _masks, n, x, y, _line, _scratch))
        {
            return 0;
        }
        // Copied first: a sweep below walks no lines, but the list is the walk's scratch.
        Span<int> line = stackalloc int[_line.Count];
        for (var i = 0; i < line.Length; i++)
        {
            line[i] = _line[i];
        }
        _line.Clear();
        var gain = 0;
        foreach (var cell in line)
        {
            gain += Clear(LineRule.X(cell), LineRule.Y(cell));
        }
        return gain;
    }

    // As the board's ClearPiece: a line piece sweeps its line first, then the Bubbles beside the cell go.
    private int Clear(int x, int y)
    {
        var c = _work;
        var i = c.Index(x, y);
        if ((c.Kind[i] & Kind.Clearable) == 0 || (c.Kind[i] & Kind.BeingCleared) != 0)
        {
            return 0;
        }
        var gain = c.Points[i];
        c.Kind[i] |= Kind.BeingCleared;
        if ((c.Kind[i] & Kind.SweepsRow) != 0)
        {
            for (var cx = 0; cx < Width; cx++)
            {
                gain += Clear(cx, y);
            }
        }
        else if ((c.Kind[i] & Kind.SweepsColumn) != 0)
        {
            for (var cy = 0; cy < Height; cy++)
            {
                gain += Clear(x, cy);
            }
        }
        c.Number[i] = LineRule.NoNumber;
        c.Kind[i] = Kind.None;
        c.Points[i] = 0;
        return gain + ClearBubble(x - 1, y) + ClearBubble(x + 1, y) + ClearBubble(x, y - 1) + ClearBubble(x, y + 1);
    }

    private int ClearBubble(int x, int y)
    {
        var c = _work;
        if (x < 0 || x >= Width || y < 0 || y >= Height)
        {
            return 0;
        }
        var i = c.Index(x, y);
        if ((c.Kind[i] & (Kind.Bubble | Kind.Clearable)) != (Kind.Bubble | Kind.Clearable))
        {
            return 0;
        }
        var gain = c.Points[i];
        c.Number[i] = LineRule.NoNumber;
        c.Kind[i] = Kind.None;
        c.Points[i] = 0;
        return gain;
    }

    // One state of the cells, column-major.
    private sealed class Cells(int width, int height)
    {
        public readonly int[] Number = new int[width * height];
        public readonly Kind[] Kind = new Kind[width * height];
        public readonly int[] Points = new int[width * height];

        /// <summary>The numbers as the rule reads them.</summary>
        public Numbers View => new(Number, width, height);

        public int Index(int x, int y) => (x * height) + y;

        public void CopyFrom(Cells other)
        {
            Array.Copy(other.Number, Number, Number.Length);
            Array.Copy(other.Kind, Kind, Kind.Length);
            Array.Copy(other.Points, Points, Points.Length);
        }
    }

    private readonly struct Numbers(int[] number, int width, int height) : ICellNumbers
    {
        public int Width => width;

        public int Height => height;

        public int NumberAt(int x, int y) => number[(x * height) + y];
    }
}
