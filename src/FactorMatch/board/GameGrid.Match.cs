namespace Match3;

public partial class GameGrid
{
    private readonly FactorMasks _factorMasks;

    internal FactorMasks FactorMasks => _factorMasks;
    // Scratch cells of the rule walk.
    private readonly List<int> _run = new(16);
    private readonly List<int> _arm = new(16);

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
    /// The line that <paramref name="piece"/> would make standing in (newX, newY), or null, by
    /// <see cref="LineRule"/>. The moved piece comes first, then each side nearest first: left, right, up, down.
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
        if (piece.ColorComponent is not { } color
            || !LineRule.Find(new GridNumbers(_pieces), _factorMasks, color._textNum, newX, newY, _run, _arm))
        {
            return false;
        }
        match.Add(piece);
        for (var i = 1; i < _run.Count; i++)
        {
            match.Add(_pieces[LineRule.X(_run[i]), LineRule.Y(_run[i])]);
        }
        _run.Clear();
        return true;
    }

    /// <summary>Whether <see cref="GetMatch(GamePiece, int, int)"/> would find a line, without building it: nothing is allocated.</summary>
    internal bool HasMatch(GamePiece piece, int newX, int newY)
        => piece.ColorComponent is { } color
            && LineRule.Has(new GridNumbers(_pieces), _factorMasks, color._textNum, newX, newY, _run);

    // The live grid as the rule reads it: a piece without a number (Empty, Bubble) ends a side.
    private readonly struct GridNumbers(GamePiece[,] pieces) : ICellNumbers
    {
        public int Width => pieces.GetLength(0);

        public int Height => pieces.GetLength(1);

        public int NumberAt(int x, int y) => pieces[x, y].ColorComponent is { } color ? color._textNum : LineRule.NoNumber;
    }
}
