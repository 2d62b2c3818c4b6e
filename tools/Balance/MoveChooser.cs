using Engine;
using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// Picks a bot's next swap on a settled board. The swaps offered are the board's own list of
/// swaps that match; the model only ranks them. Ties go to a draw from the bot's own generator,
/// so the game's random numbers stay the game's.
/// </summary>
internal sealed class MoveChooser
{
    // Lookahead weighs only the best few swaps by what they clear now: the rest rarely win and each costs a board scan.
    private const int LookaheadCandidates = 6;

    private readonly BotKind _kind;
    private readonly GameRandom _random;
    private readonly List<MatchingSwap> _swaps = new(64);
    private readonly List<(MatchingSwap swap, int gain)> _ranked = new(64);
    private BoardModel? _model;

    public MoveChooser(BotKind kind, ulong seed)
    {
        _kind = kind;
        _random = new GameRandom(seed);
    }

    /// <summary>The next swap; false when no swap on the board matches.</summary>
    public bool Choose(GameGrid grid, out MatchingSwap chosen)
    {
        chosen = default;
        if (grid.GetMatchingSwaps(_swaps) == 0)
        {
            return false;
        }
        if (_kind == BotKind.Random)
        {
            chosen = _swaps[_random.Range(0, _swaps.Count)];
            return true;
        }
        _model ??= new BoardModel(grid);
        _model.Load(grid);
        _ranked.Clear();
        foreach (var swap in _swaps)
        {
            _ranked.Add((swap, _model.Gain(swap.piece1.X, swap.piece1.Y, swap.piece2.X, swap.piece2.Y)));
        }
        if (_kind == BotKind.Lookahead)
        {
            _ranked.Sort(static (a, b) => b.gain.CompareTo(a.gain));
            var keep = Math.Min(LookaheadCandidates, _ranked.Count);
            _ranked.RemoveRange(keep, _ranked.Count - keep);
            for (var i = 0; i < _ranked.Count; i++)
            {
                var s = _ranked[i].swap;
                _ranked[i] = (s, _model.GainWithNext(s.piece1.X, s.piece1.Y, s.piece2.X, s.piece2.Y));
            }
        }
        chosen = PickBest();
        return true;
    }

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
    public bool ChooseAny(GameGrid grid, out GamePiece piece1, out GamePiece piece2)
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
