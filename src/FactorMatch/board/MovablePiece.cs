using System.Collections;
using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// Lets a piece glide to a cell. One glide at a time: starting one stops the last where it has
/// got to, and the new one starts from the piece's current world position.
/// </summary>
public class MovablePiece : Component
{
    private GamePiece _piece = null!;
    private Coroutine? _moveCoroutine;

    // One glide routine per piece, rewound for every glide: a fill moves dozens of pieces a step.
    private Glide _glide = null!;

    /// <summary>Hands the piece its new cell at once, then glides it there over <paramref name="time"/> seconds.</summary>
    public void Move(int newX, int newY, float time) => StartGlide(newX, newY, time, andBack: false);

    /// <summary>Glides the piece towards the cell and back to its own cell; its cell does not change.</summary>
    public void MoveBack(int newX, int newY, float time) => StartGlide(newX, newY, time, andBack: true);

    protected override void Awake()
    {
        _piece = GetComponent<GamePiece>()
            ?? throw new InvalidOperationException($"'{name}': a movable piece needs a GamePiece on the same object.");
        // Made with the piece, which its board builds while the level loads.
        _glide = new Glide(this);
        _moveCoroutine = ReserveCoroutine();
    }

    private void StartGlide(int newX, int newY, float time, bool andBack)
    {
        _glide.Rewind(newX, newY, time, andBack);
        _moveCoroutine = RestartCoroutine(_moveCoroutine, _glide);
    }

    private Vector3 CellPosition(int x, int y) => new(_piece.GameGridRef.GetWorldPosition(x, y), 0f);

    // A zero-length glide would divide 0 by 0 and show the piece at NaN for a frame; it jumps instead.
    private static float Fraction(float t, float time) => time > 0f ? Math.Clamp(t / time, 0f, 1f) : 1f;

    /// <summary>
    /// The glide, one frame a step: from where the piece stands to the cell, and for a glide and back
    /// on to the piece's own cell, then exactly onto the end.
    /// </summary>
    private sealed class Glide(MovablePiece owner) : IEnumerator
    {
        private int _newX;
        private int _newY;
        private float _time;
        private bool _andBack;
        private bool _started;
        private int _leg;
        private float _t;
        private Vector3 _from;
        private Vector3 _to;

        public object? Current => null;

        public void Rewind(int newX, int newY, float time, bool andBack)
        {
            (_newX, _newY, _time, _andBack) = (newX, newY, time, andBack);
            _started = false;
        }

        public bool MoveNext()
        {
            var transform = owner.transform;
            if (!_started)
            {
                _started = true;
                if (!_andBack)
                {
                    owner._piece.X = _newX;
                    owner._piece.Y = _newY;
                }
                _from = transform.position;
                _to = owner.CellPosition(_newX, _newY);
                _leg = _andBack ? 2 : 1;
                _t = 0f;
            }
            else
            {
                _t += Time.deltaTime;
            }
            while (true)
            {
                if (_t <= _time)
                {
                    transform.position = Vector3.Lerp(_from, _to, Fraction(_t, _time));
                    return true;
                }
                if (_leg > 1)
                {
                    // Home is the piece's own cell, not where the glide began: a swap that interrupts a fall
                    // would otherwise leave the piece stranded between two cells.
                    _leg--;
                    _from = _to;
                    _to = owner.CellPosition(owner._piece.X, owner._piece.Y);
                    _t = 0f;
                    continue;
                }
                transform.position = _to;
                return false;
            }
        }

        public void Reset() => _started = false;
    }
}
