using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// A copy of a board's cells on which the bots weigh swaps without touching the real board: the
/// same line rule (through the board's own factor masks), clears with line sweeps and Bubbles
/// beside each cleared cell, and straight falls for the lookahead. A swap is worth the points of
/// what it clears. New tiles are unknown, so they match nothing here. It only ranks moves; the
/// real board plays them.
/// </summary>
public sealed class BoardModel
{
    private const int NoNumber = -1;

    [Flags]
    private enum Cell : byte
    {
        None = 0,
        Movable = 1,
        Clearable = 2,
        Bubble = 4,
        SweepsRow = 8,
        SweepsColumn = 16,
        BeingCleared = 32,
    }

    private readonly int _width;
    private readonly int _height;
    private readonly FactorMasks _masks;
    private readonly Cells _board;
    private readonly Cells _work;
    private readonly Cells _after;
    private readonly List<int> _run = new(16);
    private readonly List<int> _arm = new(16);

    /// <summary>A model of the size and factor table of <paramref name="grid"/>; <see cref="Load"/> copies its cells.</summary>
    internal BoardModel(GameGrid grid)
    {
        _width = grid.xDim;
        _height = grid.yDim;
        _masks = grid.FactorMasks;
        _board = new Cells(_width * _height);
        _work = new Cells(_width * _height);
        _after = new Cells(_width * _height);
    }

    /// <summary>Copies the board's cells.</summary>
    internal void Load(GameGrid grid)
    {
        for (var x = 0; x < _width; x++)
        {
            for (var y = 0; y < _height; y++)
            {
                var piece = grid.PieceAt(x, y);
                var i = Index(x, y);
                _board.Number[i] = piece.ColorComponent is { } color ? color._textNum : NoNumber;
                var cell = Cell.None;
                if (piece.IsMovable())
                {
                    cell |= Cell.Movable;
                }
                if (piece.ClearableComponent is { } clearable)
                {
                    cell |= Cell.Clearable;
                    if (clearable is ClearLinePiece line)
                    {
                        cell |= line.isRow ? Cell.SweepsRow : Cell.SweepsColumn;
                    }
                }
                if (piece.Type == PieceType.Bubble)
                {
                    cell |= Cell.Bubble;
                }
                _board.Kind[i] = cell;
                _board.Points[i] = piece.score;
            }
        }
    }

    /// <summary>The points of what the swap of two neighbours clears now; 0 when it matches nothing.</summary>
    public int Gain(int x1, int y1, int x2, int y2)
    {
        _work.CopyFrom(_board);
        return Play(_work, x1, y1, x2, y2);
    }

    /// <summary>
    /// <see cref="Gain"/> of the swap plus the largest gain of any swap on the board it leaves, once
    /// the pieces above have fallen (new tiles unknown).
    /// </summary>
    public int GainWithNext(int x1, int y1, int x2, int y2)
    {
        _after.CopyFrom(_board);
        var now = Play(_after, x1, y1, x2, y2);
        if (now == 0)
        {
            return 0;
        }
        Fall(_after);
        var best = 0;
        for (var x = 0; x < _width; x++)
        {
            for (var y = 0; y < _height; y++)
            {
                for (var side = 0; side < 2; side++)
                {
                    var (nx, ny) = side == 0 ? (x + 1, y) : (x, y + 1);
                    if (nx >= _width || ny >= _height || !SwapMatches(_after, x, y, nx, ny))
                    {
                        continue;
                    }
                    _work.CopyFrom(_after);
                    best = Math.Max(best, Play(_work, x, y, nx, ny));
                }
            }
        }
        return now + best;
    }

    private int Index(int x, int y) => (x * _height) + y;

    private bool SwapMatches(Cells c, int x1, int y1, int x2, int y2)
    {
        int a = Index(x1, y1), b = Index(x2, y2);
        if ((c.Kind[a] & c.Kind[b] & Cell.Movable) == 0)
        {
            return false;
        }
        Exchange(c, a, b);
        var matches = Line(c.Number, c.Number[b], x2, y2, _run) || Line(c.Number, c.Number[a], x1, y1, _run);
        Exchange(c, a, b);
        return matches;
    }

    // The swap as the board makes it: the first piece's line at its new cell clears, then the second's on what is left.
    private int Play(Cells c, int x1, int y1, int x2, int y2)
    {
        int a = Index(x1, y1), b = Index(x2, y2);
        if ((c.Kind[a] & c.Kind[b] & Cell.Movable) == 0)
        {
            return 0;
        }
        Exchange(c, a, b);
        int first = c.Number[b], second = c.Number[a];
        if (!Line(c.Number, first, x2, y2, _run) && !Line(c.Number, second, x1, y1, _run))
        {
            return 0;
        }
        var gain = 0;
        if (Line(c.Number, first, x2, y2, _run))
        {
            gain += ClearAll(c, x2, y2);
        }
        if (Line(c.Number, second, x1, y1, _run))
        {
            gain += ClearAll(c, x1, y1);
        }
        return gain;
    }

    private static void Exchange(Cells c, int a, int b)
    {
        (c.Points[a], c.Points[b]) = (c.Points[b], c.Points[a]);
        (c.Number[a], c.Number[b]) = (c.Number[b], c.Number[a]);
        (c.Kind[a], c.Kind[b]) = (c.Kind[b], c.Kind[a]);
    }

    // The matched line (cell indices, the moved cell first) is in the scratch run; it is copied first,
    // since clearing walks no lines but a sweep may.
    private int ClearAll(Cells c, int x, int y)
    {
        Span<int> line = stackalloc int[_run.Count];
        for (var i = 0; i < line.Length; i++)
        {
            line[i] = _run[i];
        }
        var gain = 0;
        foreach (var i in line)
        {
            gain += Clear(c, i / _height, i % _height);
        }
        return gain;
    }

    private int Clear(Cells c, int x, int y)
    {
        var i = Index(x, y);
        if ((c.Kind[i] & Cell.Clearable) == 0 || (c.Kind[i] & Cell.BeingCleared) != 0)
        {
            return 0;
        }
        var gain = c.Points[i];
        c.Kind[i] |= Cell.BeingCleared;
        if ((c.Kind[i] & Cell.SweepsRow) != 0)
        {
            for (var cx = 0; cx < _width; cx++)
            {
                gain += Clear(c, cx, y);
            }
        }
        else if ((c.Kind[i] & Cell.SweepsColumn) != 0)
        {
            for (var cy = 0; cy < _height; cy++)
            {
                gain += Clear(c, x, cy);
            }
        }
        c.Number[i] = NoNumber;
        c.Kind[i] = Cell.None;
        gain += ClearBubble(c, x - 1, y) + ClearBubble(c, x + 1, y)
            + ClearBubble(c, x, y - 1) + ClearBubble(c, x, y + 1);
        return gain;
    }

    private int ClearBubble(Cells c, int x, int y)
    {
        if (x < 0 || x >= _width || y < 0 || y >= _height)
        {
            return 0;
        }
        var i = Index(x, y);
        if ((c.Kind[i] & (Cell.Bubble | Cell.Clearable)) != (Cell.Bubble | Cell.Clearable))
        {
            return 0;
        }
        var gain = c.Points[i];
        c.Number[i] = NoNumber;
        c.Kind[i] = Cell.None;
        return gain;
    }

    // Straight falls only, column by column: a cleared cell takes the nearest movable piece above it
    // that no fixed piece holds back; what falls in from the top is unknown and matches nothing.
    private void Fall(Cells c)
    {
        for (var x = 0; x < _width; x++)
        {
            for (var y = _height - 1; y >= 0; y--)
            {
                var i = Index(x, y);
                if (c.Kind[i] != Cell.None || c.Number[i] != NoNumber)
                {
                    continue;
                }
                var from = y - 1;
                while (from >= 0 && c.Kind[Index(x, from)] == Cell.None && c.Number[Index(x, from)] == NoNumber)
                {
                    from--;
                }
                if (from >= 0 && (c.Kind[Index(x, from)] & Cell.Movable) != 0)
                {
                    Exchange(c, i, Index(x, from));
                }
            }
        }
    }

    // The board's line rule for a tile numbered n standing at (x, y): a row of three or more with the
    // column arm when that holds two or more, else a column of three or more. Cells go into the run.
    private bool Line(int[] number, int n, int x, int y, List<int> run)
    {
        if (n == NoNumber)
        {
            return false;
        }
        run.Clear();
        run.Add(Index(x, y));
        Walk(number, run, n, x, y, -1, 0);
        Walk(number, run, n, x, y, 1, 0);
        if (run.Count >= 3)
        {
            _arm.Clear();
            Walk(number, _arm, n, x, y, 0, -1);
            Walk(number, _arm, n, x, y, 0, 1);
            if (_arm.Count >= 2)
            {
                run.AddRange(_arm);
            }
            return true;
        }
        run.Clear();
        run.Add(Index(x, y));
        Walk(number, run, n, x, y, 0, -1);
        Walk(number, run, n, x, y, 0, 1);
        return run.Count >= 3;
    }

    private void Walk(int[] number, List<int> into, int n, int x, int y, int dx, int dy)
    {
        var factors = 0UL;
        for (var d = 1; ; d++)
        {
            int cx = x + (dx * d), cy = y + (dy * d);
            if (cx < 0 || cx >= _width || cy < 0 || cy >= _height)
            {
                return;
            }
            var i = Index(cx, cy);
            var m = number[i];
            if (m == NoNumber)
            {
                return;
            }
            if (d == 1)
            {
                factors = _masks.Shared(m, n);
            }
            if (!_masks.AnyDivides(factors, m) || !_masks.AnyDivides(factors, n))
            {
                return;
            }
            into.Add(i);
        }
    }

    // One state of the board: each cell's number (or none), what kind of piece holds it, its points.
    private sealed class Cells(int count)
    {
        public readonly int[] Number = new int[count];
        public readonly Cell[] Kind = new Cell[count];
        public readonly int[] Points = new int[count];

        public void CopyFrom(Cells other)
        {
            Array.Copy(other.Number, Number, Number.Length);
            Array.Copy(other.Kind, Kind, Kind.Length);
            Array.Copy(other.Points, Points, Points.Length);
        }
    }
}
