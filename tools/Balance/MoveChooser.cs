using Engine;
using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// Picks a bot's next swap on a settled board, and how long the bot thinks before making it. The
/// random and greedy bots pick from the board's own list of swaps that match; the person models look
/// at pairs as <see cref="PersonModel"/> says. Every swap is weighed on a detached copy of the cells
/// by the board's own rule (<see cref="BoardCopy"/>). Draws come from the bot's own generator, so the
/// game's random numbers stay the game's.
/// </summary>
internal sealed class MoveChooser
{
    /// <summary>How long the random and the greedy bot wait once the board has settled: quicker than any person.</summary>
    public const double BotThinkSeconds = 1.0;

    private readonly BotKind _kind;
    private readonly PersonModel? _person;
    private readonly GameRandom _random;
    private readonly List<MatchingSwap> _swaps = new(64);
    private readonly List<(MatchingSwap swap, int gain)> _ranked = new(64);
    private readonly List<(int x1, int y1, int x2, int y2, int gain)> _candidates = new(64);
    private readonly List<int> _pairs = new(256);
    private BoardCopy? _copy;

    public MoveChooser(BotKind kind, ulong seed)
    {
        _kind = kind;
        _person = PersonModel.Of(kind);
        _random = new GameRandom(seed);
    }

    /// <summary>The two pieces to swap and the seconds of thought before the swap; false when there is no pair to swap at all.</summary>
    public bool Choose(GameGrid grid, out GamePiece piece1, out GamePiece piece2, out double thinkSeconds)
    {
        thinkSeconds = 0;
        if (_copy == null || _copy.Width != grid.xDim || _copy.Height != grid.yDim)
        {
            _copy = new BoardCopy(grid);
        }
        else
        {
            _copy.Load(grid);
        }
        if (_person is { } person)
        {
            if (LookAsPerson(person, out var c, out var looks))
            {
                thinkSeconds = (person.ThinkSeconds * (0.5 + _random.NextFloat())) + (person.LookSeconds * (looks - 1));
                (piece1, piece2) = (grid.PieceAt(c.x1, c.y1), grid.PieceAt(c.x2, c.y2));
                return true;
            }
            thinkSeconds = person.ThinkSeconds + (person.LookSeconds * looks);
            return ChooseAny(grid, out piece1, out piece2);
        }
        thinkSeconds = BotThinkSeconds;
        if (grid.GetMatchingSwaps(_swaps) == 0)
        {
            return ChooseAny(grid, out piece1, out piece2);
        }
        MatchingSwap chosen;
        if (_kind == BotKind.Random)
        {
            chosen = _swaps[_random.Range(0, _swaps.Count)];
        }
        else
        {
            _ranked.Clear();
            foreach (var swap in _swaps)
            {
                _ranked.Add((swap, _copy.Gain(swap.piece1.X, swap.piece1.Y, swap.piece2.X, swap.piece2.Y)));
            }
            chosen = PickBest();
        }
        (piece1, piece2) = (chosen.piece1, chosen.piece2);
        return true;
    }

    private bool LookAsPerson(PersonModel person, out (int x1, int y1, int x2, int y2, int gain) chosen, out int looks)
    {
        var copy = _copy!;
        AllPairs(copy);
        chosen = default;
        for (looks = 1; looks <= person.MaxLooks; looks++)
        {
            _candidates.Clear();
            if (person.PairsPerLook > 0)
            {
                // A partial shuffle: the first few pairs of the list are the ones noticed.
                var n = Math.Min(person.PairsPerLook, _pairs.Count);
                for (var i = 0; i < n; i++)
                {
                    var j = _random.Range(i, _pairs.Count);
                    (_pairs[i], _pairs[j]) = (_pairs[j], _pairs[i]);
                    Consider(person, copy, _pairs[i]);
                }
            }
            else
            {
                foreach (var pair in _pairs)
                {
                    if (_random.NextFloat() < person.NoticeShare)
                    {
                        Consider(person, copy, pair);
                    }
                }
            }
            if (_candidates.Count == 0)
            {
                continue;
            }
            if (_random.NextFloat() < person.BestShare)
            {
                var best = 0;
                for (var i = 1; i < _candidates.Count; i++)
                {
                    if (_candidates[i].gain > _candidates[best].gain)
                    {
                        best = i;
                    }
                }
                chosen = _candidates[best];
            }
            else
            {
                chosen = _candidates[_random.Range(0, _candidates.Count)];
            }
            return true;
        }
        looks = person.MaxLooks;
        return false;
    }

    private void Consider(PersonModel person, BoardCopy copy, int pair)
    {
        var (x1, y1) = (pair >> 24, (pair >> 16) & 0xFF);
        var (x2, y2) = ((pair >> 8) & 0xFF, pair & 0xFF);
        var gain = copy.Gain(x1, y1, x2, y2);
        if (gain > 0 || (LooksRelated(copy, x1, y1, x2, y2) && _random.NextFloat() < person.MistakeShare))
        {
            _candidates.Add((x1, y1, x2, y2, gain));
        }
    }

    // Every pair of neighbouring movable pieces, packed x1, y1, x2, y2 a byte each.
    private void AllPairs(BoardCopy copy)
    {
        _pairs.Clear();
        for (var x = 0; x < copy.Width; x++)
        {
            for (var y = 0; y < copy.Height; y++)
            {
                if (x + 1 < copy.Width && copy.IsMovable(x, y) && copy.IsMovable(x + 1, y))
                {
                    _pairs.Add((x << 24) | (y << 16) | ((x + 1) << 8) | y);
                }
                if (y + 1 < copy.Height && copy.IsMovable(x, y) && copy.IsMovable(x, y + 1))
                {
                    _pairs.Add((x << 24) | (y << 16) | (x << 8) | (y + 1));
                }
            }
        }
    }

    // What a glance takes for a match: a moved tile lands beside a tile it shares a factor with.
    private static bool LooksRelated(BoardCopy copy, int x1, int y1, int x2, int y2)
        => BesideRelated(copy, copy.NumberAt(x1, y1), x2, y2, x1, y1) || BesideRelated(copy, copy.NumberAt(x2, y2), x1, y1, x2, y2);

    private static bool BesideRelated(BoardCopy copy, int n, int x, int y, int fromX, int fromY)
    {
        foreach (var (dx, dy) in s_sides)
        {
            int nx = x + dx, ny = y + dy;
            if (nx >= 0 && nx < copy.Width && ny >= 0 && ny < copy.Height && (nx, ny) != (fromX, fromY)
                && copy.NumberAt(nx, ny) is var m and >= 0 && copy.ShareFactor(n, m))
            {
                return true;
            }
        }
        return false;
    }

    private static readonly (int dx, int dy)[] s_sides = [(-1, 0), (1, 0), (0, -1), (0, 1)];

    private MatchingSwap PickBest()
    {
        var best = int.MinValue;
        var ties = 0;
        var pick = default(MatchingSwap);
        foreach (var (swap, gain) in _ranked)
        {
            if (gain > best)
            {
                best = gain;
                ties = 1;
                pick = swap;
            }
            else if (gain == best && _random.Range(0, ++ties) == 0)
            {
                pick = swap;
            }
        }
        return pick;
    }

    /// <summary>Any two neighbouring movable pieces, for a board where nothing matches: the move is spent, as a player would spend it.</summary>
    private bool ChooseAny(GameGrid grid, out GamePiece piece1, out GamePiece piece2)
    {
        for (var attempt = 0; attempt < 64; attempt++)
        {
            var x = _random.Range(0, grid.xDim);
            var y = _random.Range(0, grid.yDim);
            var right = _random.Range(0, 2) == 0;
            var (nx, ny) = right ? (x + 1, y) : (x, y + 1);
            if (nx >= grid.xDim || ny >= grid.yDim)
            {
                continue;
            }
            piece1 = grid.PieceAt(x, y);
            piece2 = grid.PieceAt(nx, ny);
            if (piece1.IsMovable() && piece2.IsMovable())
            {
                return true;
            }
        }
        piece1 = piece2 = null!;
        return false;
    }
}
