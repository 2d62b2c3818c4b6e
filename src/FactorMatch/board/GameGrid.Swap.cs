using Engine;

namespace Match3;

public partial class GameGrid
{
    private readonly List<GamePiece> _matched = new(16);

    public void PressPiece(GamePiece piece)
    {
        _pressedPiece = piece;
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].OnPiecePressed(piece);
        }
    }

    public void EnterPiece(GamePiece piece)
    {
        _enteredPiece = piece;
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].OnPieceEntered(piece);
        }
    }

    /// <summary>Tries the swap of the pressed and the entered piece when they are neighbours; the selection stays.</summary>
    public void ReleasePiece()
    {
        if (_pressedPiece != null && _enteredPiece != null && IsAdjacent(_pressedPiece, _enteredPiece))
        {
            SwapPieces(_pressedPiece, _enteredPiece);
        }
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].OnPieceReleased();
        }
    }

    /// <summary>
    /// Swaps two neighbours when either then stands in a matching line: both glide over, the lines
    /// clear, a sound plays and a fill starts. Otherwise both glide out and back. Either way the
    /// level counts a move; a refused swap (game over, an unmovable piece) counts none.
    /// </summary>
    internal void SwapPieces(GamePiece piece1, GamePiece piece2)
    {
        if (_gameOver || !piece1.IsMovable() || !piece2.IsMovable())
        {
            return;
        }
        // A piece that is being cleared still answers the pointer while its animation plays; swapping
        // it would put a dying piece back into the grid and drop the Empty piece that holds its cell.
        if (!IsInGrid(piece1) || !IsInGrid(piece2))
        {
            return;
        }
        int x1 = piece1.X, y1 = piece1.Y, x2 = piece2.X, y2 = piece2.Y;
        if (ExchangeAndTest(piece1, piece2))
        {
            piece1.MovableComponent!.Move(x2, y2, fillTime);
            piece2.MovableComponent!.Move(x1, y1, fillTime);
            ClearAllValidMatches(piece1, x2, y2);
            ClearAllValidMatches(piece2, x1, y1);
            _pressedPiece = null;
            _enteredPiece = null;
            // A rehearsal is heard by nobody and steps its fill itself.
            if (!IsRehearsing)
            {
                PlayRandomSFX();
                StartFill();
            }
        }
        else
        {
            piece1.MovableComponent!.MoveBack(x2, y2, fillTime);
            piece2.MovableComponent!.MoveBack(x1, y1, fillTime);
            _pieces[x1, y1] = piece1;
            _pieces[x2, y2] = piece2;
            for (var i = 0; i < _observers.Count; i++)
            {
                _observers[i].OnSwapRefused(piece1, piece2);
            }
        }
        if (!IsRehearsing)
        {
            level.OnMove();
        }
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].OnMoveCounted();
        }
    }

    /// <summary>
    /// The first neighbour pair (columns left to right, rows top down, right neighbour before the
    /// one below) whose swap would match, by the same test as a real swap; false when there is none.
    /// The grid is left as it was. For scripted players and tools looking for a move.
    /// </summary>
    internal bool FindMatchingSwap(out GamePiece piece1, out GamePiece piece2)
    {
        var found = ScanSwaps(null, out var first);
        (piece1, piece2) = (first.piece1, first.piece2);
        return found > 0;
    }

    /// <summary>
    /// Every neighbour pair whose swap would match by the board's own rule, in the order of
    /// <see cref="FindMatchingSwap"/>, put into <paramref name="into"/> (cleared first); returns how many.
    /// The grid is left as it was and nothing is allocated beyond the list's growth: a move list
    /// for hints and for players written as code.
    /// </summary>
    public int GetMatchingSwaps(List<MatchingSwap> into)
    {
        into.Clear();
        return ScanSwaps(into, out _);
    }

    // Without a list it stops at the first matching pair.
    private int ScanSwaps(List<MatchingSwap>? into, out MatchingSwap first)
    {
        first = default;
        var count = 0;
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                var piece = _pieces[x, y];
                for (var side = 0; side < 2; side++)
                {
                    var (nx, ny) = side == 0 ? (x + 1, y) : (x, y + 1);
                    if (nx >= xDim || ny >= yDim || !SwapWouldMatch(piece, _pieces[nx, ny]))
                    {
                        continue;
                    }
                    var swap = new MatchingSwap(piece, _pieces[nx, ny]);
                    if (into == null)
                    {
                        first = swap;
                        return 1;
                    }
                    into.Add(swap);
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// The line a swap of the two neighbours would clear first, by the same test as a real swap:
    /// <paramref name="moved"/> is the tile that makes it (piece1 when both would); null when the swap
    /// matches nothing. The grid is left as it was. For showing a swap before it is made.
    /// </summary>
    internal List<GamePiece>? LineOfSwap(GamePiece piece1, GamePiece piece2, out GamePiece moved)
    {
        moved = piece1;
        if (!IsAdjacent(piece1, piece2) || !piece1.IsMovable() || !piece2.IsMovable() || !IsInGrid(piece1) || !IsInGrid(piece2))
        {
            return null;
        }
        int x1 = piece1.X, y1 = piece1.Y, x2 = piece2.X, y2 = piece2.Y;
        _pieces[x1, y1] = piece2;
        _pieces[x2, y2] = piece1;
        var line = GetMatch(piece1, x2, y2);
        if (line == null)
        {
            moved = piece2;
            line = GetMatch(piece2, x1, y1);
        }
        _pieces[x1, y1] = piece1;
        _pieces[x2, y2] = piece2;
        return line;
    }

    private bool SwapWouldMatch(GamePiece piece1, GamePiece piece2)
    {
        if (!piece1.IsMovable() || !piece2.IsMovable() || !IsInGrid(piece1) || !IsInGrid(piece2))
        {
            return false;
        }
        var matches = ExchangeAndTest(piece1, piece2);
        _pieces[piece1.X, piece1.Y] = piece1;
        _pieces[piece2.X, piece2.Y] = piece2;
        return matches;
    }

    // Puts each piece into the other's cell (their X and Y stay) and tests each in its new cell.
    private bool ExchangeAndTest(GamePiece piece1, GamePiece piece2)
    {
        int x1 = piece1.X, y1 = piece1.Y, x2 = piece2.X, y2 = piece2.Y;
        _pieces[x1, y1] = piece2;
        _pieces[x2, y2] = piece1;
        return HasMatch(piece1, x2, y2) || HasMatch(piece2, x1, y1);
    }

    private bool IsInGrid(GamePiece piece)
        => piece.IsAlive && piece.X >= 0 && piece.X < xDim && piece.Y >= 0 && piece.Y < yDim && _pieces[piece.X, piece.Y] == piece;

    /// <summary>Clears the line that <paramref name="piece"/> makes at (newX, newY); false when there is none or nothing was cleared.</summary>
    internal bool ClearAllValidMatches(GamePiece piece, int newX, int newY)
    {
        // One list for every swap's lines; observers see it only during their call.
        var match = _matched;
        if (!GetMatch(piece, newX, newY, match))
        {
            return false;
        }
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].OnLineMatched(piece, newX, newY, match);
        }
        var cleared = false;
        for (var i = 0; i < match.Count; i++)
        {
            cleared |= ClearPiece(match[i].X, match[i].Y);
        }
        // The list must not keep cleared pieces alive.
        match.Clear();
        return cleared;
    }

    /// <summary>Plays one of the match sounds, each equally likely.</summary>
    public void PlayRandomSFX()
    {
        var i = GameRandom.Sound.Range(0, soundEffects.Count);
        AudioManager.Instance.PlaySFX(soundEffects[i]);
    }
}
