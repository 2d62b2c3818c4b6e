using System.Collections;
using Engine;

namespace Match3;

public partial class GameGrid
{
    private WaitForSeconds? _fillWait;
    private int _runningFills;

    private WaitForSeconds FillWait
    {
        get
        {
            if (_fillWait == null || _fillWait.seconds != fillTime)
            {
                _fillWait = new WaitForSeconds(fillTime);
            }
            return _fillWait;
        }
    }

    // Deactivating the board stops its routines wherever they stand, so no fill is left to count;
    // merely disabling the component leaves them running.
    protected override void OnDisable()
    {
        if (!gameObject.activeInHierarchy)
        {
            _runningFills = 0;
            IsFilling = false;
        }
    }

    /// <summary>
    /// Starts a fill: it steps every <see cref="fillTime"/> seconds, flipping the scan direction after
    /// each step that changed something, and ends after the first step that changes nothing. Fills
    /// started while one runs run beside it.
    /// </summary>
    internal void StartFill()
    {
        // A fill that has ended is run again on its own handle, so a swap's fill allocates nothing.
        FillRoutine? fill = null;
        for (var i = 0; i < _fills.Count; i++)
        {
            if (_fills[i].handle is { IsDone: true })
            {
                fill = _fills[i];
                break;
            }
        }
        if (fill == null)
        {
            fill = new FillRoutine(this);
            _fills.Add(fill);
        }
        fill.Rewind();
        fill.handle = RestartCoroutine(fill.handle, fill);
    }

    private readonly List<FillRoutine> _fills = new(4);

    private sealed class FillRoutine(GameGrid grid) : IEnumerator
    {
        public Coroutine? handle;
        private bool _started;

        public object? Current => grid.FillWait;

        public void Rewind() => _started = false;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                grid._runningFills++;
                grid.IsFilling = true;
                return true;
            }
            if (grid.FillStep())
            {
                grid._inverse = !grid._inverse;
                return true;
            }
            // A step that changes nothing leaves nothing for the next one either (its outcome does
            // not depend on the scan direction), so the board is as full as falling can make it.
            // Holes that obstacles shut off for good must not keep a routine spinning, and new holes
            // come only from set-up and swaps, which start routines of their own.
            grid._runningFills--;
            grid.IsFilling = grid._runningFills > 0;
            return false;
        }

        public void Reset() => _started = false;
    }

    /// <summary>One step: falls and diagonal slides bottom-up, then new tiles into empty top-row cells. True when anything moved or was made.</summary>
    internal bool FillStep()
    {
        var movedPiece = false;
        for (var y = yDim - 2; y >= 0; y--)
        {
            for (var i = 0; i < xDim; i++)
            {
                var x = _inverse ? xDim - 1 - i : i;
                var piece = _pieces[x, y];
                if (!piece.IsMovable())
                {
                    continue;
                }
                var below = _pieces[x, y + 1];
                if (below.Type == PieceType.Empty)
                {
                    MoveInto(piece, below, x, y, x);
                    movedPiece = true;
                    continue;
                }
                for (var diag = 0; diag < 2; diag++)
                {
                    var diagX = x + ((diag == 0) != _inverse ? -1 : 1);
                    if (diagX < 0 || diagX >= xDim)
                    {
                        continue;
                    }
                    var diagPiece = _pieces[diagX, y + 1];
                    if (diagPiece.Type != PieceType.Empty || !IsShielded(diagX, y))
                    {
                        continue;
                    }
                    MoveInto(piece, diagPiece, x, y, diagX);
                    movedPiece = true;
                    break;
                }
            }
        }
        for (var x = 0; x < xDim; x++)
        {
            var top = _pieces[x, 0];
            if (top.Type != PieceType.Empty)
            {
                continue;
            }
            Recycle(top);
            DropNewTile(x);
            movedPiece = true;
        }
        return movedPiece;
    }

    // Above the hole, from row y up: a movable piece will fall in, an obstacle shields the hole.
    private bool IsShielded(int column, int fromRow)
    {
        for (var y = fromRow; y >= 0; y--)
        {
            var above = _pieces[column, y];
            if (above.IsMovable())
            {
                return false;
            }
            if (above.Type != PieceType.Empty)
            {
                return true;
            }
        }
        return false;
    }

    private void MoveInto(GamePiece piece, GamePiece hole, int x, int y, int toX)
    {
        Recycle(hole);
        piece.MovableComponent!.Move(toX, y + 1, fillTime);
        _pieces[toX, y + 1] = piece;
        SpawnNewPiece(x, y, PieceType.Empty);
    }

    private void DropNewTile(int x)
    {
        var piece = Instantiate(PieceType.Normal, x, -1);
        _pieces[x, 0] = piece;
        piece.Init(x, -1, this, PieceType.Normal);
        if (piece.MovableComponent is not { } movable || piece.ColorComponent is not { } color)
        {
            throw new InvalidOperationException($"GameGrid '{name}': the template for Normal must make a movable number tile");
        }
        movable.Move(x, 0, fillTime);
        if (color.NumColors > 0)
        {
            color.SetColor((ColorType)GameRandom.Shared.Range(0, color.NumColors));
        }
        color.SetNum(GameRandom.Shared.Range(0, color.NumNum));
    }
}
