using Engine;

namespace Match3;

public partial class GameGrid
{
    // Numbers that share no factor of the table with one another: the scratch board's background,
    // laid out so that no two neighbours are equal, matches nothing. The line number relates to none.
    private static readonly int[] s_UnrelatedNumbers = [25, 49, 81, 39];
    private const int RehearsalLineNumber = 64;

    private Rehearsal? _rehearsal;

    /// <summary>True while <see cref="Rehearse"/> runs: the level hears nothing, no sound plays, no fill routine starts.</summary>
    internal bool IsRehearsing => _rehearsal != null;

    /// <summary>
    /// Plays one matching swap (its glides, the clear, the fill, the feedback they set off and the
    /// board hash a replay takes of a move) and one refused swap on a scratch board of the board's
    /// own spare tiles, inside this call, so that a process's first swap does not pay for the first
    /// run of that code in its frame (entry points bound, types loaded: a millisecond). Afterwards
    /// everything is as it was: the grid, the spare pieces in their order, the three random streams
    /// and the observers that took part (<see cref="IRehearsingObserver"/>) show nothing. The level,
    /// the replay and the other observers hear nothing; no sound plays. For a board before play or
    /// at rest (no effect showing); a board too small for a line, or without tiles that show
    /// numbers, is left alone.
    /// </summary>
    internal void Rehearse()
    {
        if (_rehearsal != null || xDim < 3 || yDim < 2)
        {
            return;
        }
        var rehearsal = new Rehearsal(this);
        _rehearsal = rehearsal;
        try
        {
            if (LayScratchBoard())
            {
                RehearseSwaps();
            }
        }
        finally
        {
            rehearsal.Restore();
            _rehearsal = null;
        }
    }

    // Every cell a tile from the spares, numbered so that the one swap the scan finds makes a line of
    // three in the bottom row, with the rows above to fall into it.
    private bool LayScratchBoard()
    {
        var bottom = yDim - 1;
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                var number = (x < 2 && y == bottom) || (x == 2 && y == bottom - 1)
                    ? RehearsalLineNumber
                    : s_UnrelatedNumbers[(x + (2 * y)) % s_UnrelatedNumbers.Length];
                var tile = SpawnNewPiece(x, y, PieceType.Normal);
                var color = tile.ColorComponent;
                var index = color?.nums.IndexOf(number) ?? -1;
                if (color == null || index < 0)
                {
                    return false;
                }
                if (color.NumColors > 0)
                {
                    color.SetColor((ColorType)((x + y) % color.NumColors));
                }
                color.SetNum(index);
            }
        }
        return true;
    }

    private void RehearseSwaps()
    {
        if (ScanSwaps(null, out var matching) == 0)
        {
            return;
        }
        Play(matching.piece1, matching.piece2);
        // What the replay's observer works out for every move it counts.
        BoardHash.Of(this);
        // The fill as its routine steps it, every step at once.
        for (var step = 0; step < 4 * yDim && FillStep(); step++)
        {
            _inverse = !_inverse;
        }
        for (var x = 0; x + 1 < xDim; x++)
        {
            if (!SwapWouldMatch(_pieces[x, 0], _pieces[x + 1, 0]))
            {
                Play(_pieces[x, 0], _pieces[x + 1, 0]);
                return;
            }
        }
    }

    // As the pointer plays a swap: press, enter the neighbour, release.
    private void Play(GamePiece piece1, GamePiece piece2)
    {
        PressPiece(piece1);
        EnterPiece(piece2);
        ReleasePiece();
    }

    /// <summary>What a rehearsal must give back: the board's own state, the pieces it hands out, the random streams.</summary>
    private sealed class Rehearsal
    {
        private readonly GameGrid _grid;
        private readonly GamePiece[,] _pieces;
        private readonly GamePiece?[] _spares;
        private readonly int[] _spareCounts;
        private readonly IBoardObserver[] _observers;
        private readonly bool _inverse;
        private readonly GamePiece? _pressed;
        private readonly GamePiece? _entered;
        private readonly UInt128 _play;
        private readonly UInt128 _effects;
        private readonly UInt128 _sound;

        /// <summary>Every piece handed out while rehearsing, made or taken from the spares.</summary>
        public readonly List<GamePiece> Taken = [];

        public Rehearsal(GameGrid grid)
        {
            _grid = grid;
            _pieces = grid._pieces;
            _inverse = grid._inverse;
            _pressed = grid._pressedPiece;
            _entered = grid._enteredPiece;
            _play = GameRandom.StateOf(RandomPurpose.Play);
            _effects = GameRandom.StateOf(RandomPurpose.Effects);
            _sound = GameRandom.StateOf(RandomPurpose.Sound);
            var count = 0;
            _spareCounts = new int[grid._spare.Length];
            for (var i = 0; i < grid._spare.Length; i++)
            {
                _spareCounts[i] = grid._spare[i].Count;
                count += _spareCounts[i];
            }
            // Top of each stack first, kind after kind.
            _spares = new GamePiece?[count];
            var at = 0;
            foreach (var stack in grid._spare)
            {
                stack.CopyTo(_spares!, at);
                at += stack.Count;
            }
            _observers = [.. grid._observers];
            grid._observers.Clear();
            foreach (var observer in _observers)
            {
                if (observer is IRehearsingObserver rehearsing)
                {
                    grid._observers.Add(observer);
                    rehearsing.BeginRehearsal();
                }
            }
            grid._pieces = new GamePiece[grid.xDim, grid.yDim];
        }

        public void Restore()
        {
            var grid = _grid;
            foreach (var observer in grid._observers)
            {
                ((IRehearsingObserver)observer).EndRehearsal();
            }
            grid._observers.Clear();
            grid._observers.AddRange(_observers);
            // Gliding, clearing or lying on the scratch board: all go back, stopped, as spares do.
            foreach (var piece in Taken)
            {
                if (piece.gameObject.activeSelf)
                {
                    piece.gameObject.SetActive(false);
                    piece.ClearableComponent?.Renew();
                }
            }
            // The spares in the order they were in; pieces made because a kind ran out wait beneath them.
            var at = 0;
            for (var kind = 0; kind < grid._spare.Length; kind++)
            {
                var stack = grid._spare[kind];
                stack.Clear();
                foreach (var piece in Taken)
                {
                    if ((int)piece.Type == kind && Array.IndexOf(_spares, piece) < 0 && !stack.Contains(piece))
                    {
                        stack.Push(piece);
                    }
                }
                for (var i = at + _spareCounts[kind] - 1; i >= at; i--)
                {
                    stack.Push(_spares[i]!);
                }
                at += _spareCounts[kind];
            }
            grid._pieces = _pieces;
            grid._inverse = _inverse;
            grid._pressedPiece = _pressed;
            grid._enteredPiece = _entered;
            GameRandom.Restore(RandomPurpose.Play, _play);
            GameRandom.Restore(RandomPurpose.Effects, _effects);
            GameRandom.Restore(RandomPurpose.Sound, _sound);
        }
    }
}
