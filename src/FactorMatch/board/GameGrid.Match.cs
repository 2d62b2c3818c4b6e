namespace Match3;

public partial class GameGrid
{
    private const int MinRun = 3;
    private const int MinArm = 2;
    private const int RowExtensionMinRun = 99;

    private readonly FactorMasks _factorMasks;

    internal FactorMasks FactorMasks => _factorMasks;
    private readonly List<GamePiece> _run = new(16);
    private readonly List<GamePiece> _arm = new(16);

    /// <summary>The factors of the table that list both numbers, ascending; computed when walked.</summary>
    public IEnumerable<int> HaveCommonFactorNumber(int composite1, int composite2)
    {
        var first = new List<int>();
        foreach (var (factor, members) in groups)
        {
            if (members.Contains(composite1))
            {
                first.Add(factor);
            }
        }
        var second = new HashSet<int>();
        foreach (var (factor, members) in groups)
        {
            if (members.Contains(composite2))
            {
                second.Add(factor);
            }
        }
        foreach (var factor in first)
        {
            if (second.Remove(factor))
            {
                yield return factor;
            }
        }
    }

    public bool HaveCommonFactor(int composite1, int composite2)
    {
        foreach (var _ in HaveCommonFactorNumber(composite1, composite2))
        {
            return true;
        }
        return false;
    }

    /// <summary>Whether some member of <paramref name="factors"/> divides the first number and some member divides the second.</summary>
    public bool IsDivisibleByFactors(int composite1, int composite2, IEnumerable<int> factors)
    {
        var first = false;
        var second = false;
        foreach (var f in factors)
        {
            first |= Divides(f, composite1);
            second |= Divides(f, composite2);
            if (first && second)
            {
                return true;
            }
        }
        return false;
    }

    // A factor 0 divides nothing; -1 divides everything, and int.MinValue % -1 would overflow.
    private static bool Divides(int factor, int number) => factor == -1 || (factor != 0 && number % factor == 0);

    /// <summary>Whether two pieces are direct neighbours in a row or a column.</summary>
    internal static bool IsAdjacent(GamePiece piece1, GamePiece piece2)
        => (piece1.X == piece2.X && Math.Abs(piece1.Y - piece2.Y) == 1)
            || (piece1.Y == piece2.Y && Math.Abs(piece1.X - piece2.X) == 1);

    /// <summary>
    /// The line that <paramref name="piece"/> would make standing in (newX, newY), or null: a row of
    /// three or more (with the column arm through the cell when that has two or more), else a column
    /// of three or more. The moved piece comes first, then each side nearest first: left, right, up, down.
    /// </summary>
    internal List<GamePiece>? GetMatch(GamePiece piece, int newX, int newY)
    {
        var match = new List<GamePiece>();
        return GetMatch(piece, newX, newY, match) ? match : null;
    }

    /// <summary><see cref="GetMatch(GamePiece, int, int)"/> into <paramref name="match"/> (cleared first), allocating nothing beyond its growth; false when there is no line.</summary>
    internal bool GetMatch(GamePiece piece, int newX, int newY, List<GamePiece> match)
    {
        match.Clear();
        if (piece.ColorComponent is not { } color)
        {
            return false;
        }
        var n = color._textNum;
        WalkRun(piece, n, newX, newY, horizontal: true);
        if (_run.Count >= MinRun)
        {
            _arm.Clear();
            WalkSide(_arm, n, newX, newY, 0, -1);
            WalkSide(_arm, n, newX, newY, 0, 1);
            match.AddRange(_run);
            if (_arm.Count >= MinArm)
            {
                match.AddRange(_arm);
            }
            ReleaseScratch();
            return true;
        }
        WalkRun(piece, n, newX, newY, horizontal: false);
        if (_run.Count < MinRun)
        {
            _run.Clear();
            return false;
        }
        match.AddRange(_run);
        if (_run.Count >= RowExtensionMinRun)
        {
            AppendRowExtension(match, piece, n, newX, newY);
        }
        ReleaseScratch();
        return true;
    }

    /// <summary>Whether <see cref="GetMatch(GamePiece, int, int)"/> would find a line, without building it: nothing is allocated.</summary>
    internal bool HasMatch(GamePiece piece, int newX, int newY)
    {
        if (piece.ColorComponent is not { } color)
        {
            return false;
        }
        var n = color._textNum;
        WalkRun(piece, n, newX, newY, horizontal: true);
        var found = _run.Count >= MinRun;
        if (!found)
        {
            WalkRun(piece, n, newX, newY, horizontal: false);
            found = _run.Count >= MinRun;
        }
        _run.Clear();
        return found;
    }

    // The run through the cell along one axis, the moved piece first, into the scratch run.
    private void WalkRun(GamePiece piece, int n, int x, int y, bool horizontal)
    {
        _run.Clear();
        _run.Add(piece);
        var (dx, dy) = horizontal ? (1, 0) : (0, 1);
        WalkSide(_run, n, x, y, -dx, -dy);
        WalkSide(_run, n, x, y, dx, dy);
    }

    // The scratch lists must not keep cleared pieces alive.
    private void ReleaseScratch()
    {
        _run.Clear();
        _arm.Clear();
    }

    // The neighbour gates the side: the factors it shares with n decide how far the side reaches.
    private void WalkSide(List<GamePiece> into, int n, int x, int y, int dx, int dy)
    {
        var factors = 0UL;
        for (var d = 1; ; d++)
        {
            var cx = x + (dx * d);
            var cy = y + (dy * d);
            if (cx < 0 || cx >= xDim || cy < 0 || cy >= yDim)
            {
                return;
            }
            var p = _pieces[cx, cy];
            if (p.ColorComponent is not { } color)
            {
                return;
            }
            var number = color._textNum;
            if (d == 1)
            {
                factors = _factorMasks.Shared(number, n);
            }
            if (!_factorMasks.AnyDivides(factors, number) || !_factorMasks.AnyDivides(factors, n))
            {
                return;
            }
            into.Add(p);
        }
    }

    private void AppendRowExtension(List<GamePiece> result, GamePiece piece, int n, int newX, int newY)
    {
        var count = result.Count;
        for (var i = 0; i < count; i++)
        {
            var tile = result[i];
            var row = tile == piece ? newY : tile.Y;
            _arm.Clear();
            WalkRelated(n, newX, row, -1);
            WalkRelated(n, newX, row, 1);
            if (_arm.Count >= MinArm)
            {
                result.AddRange(_arm);
                return;
            }
        }
    }

    private void WalkRelated(int n, int x, int row, int dx)
    {
        for (var cx = x + dx; cx >= 0 && cx < xDim; cx += dx)
        {
            if (_pieces[cx, row].ColorComponent is not { } color || (_factorMasks.Shared(color._textNum, n) == 0))
            {
                return;
            }
            _arm.Add(_pieces[cx, row]);
        }
    }
}
