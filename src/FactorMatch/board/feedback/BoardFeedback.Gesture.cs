/*
 * Shows the pressed tile enlarged with a ring, a second ring on the neighbour it would swap with,
 * and a shake of both tiles after a refused swap. Lift, Mark and Drop keep the held piece and its
 * marked neighbour; UpdateGestures moves the rings along with them, and lets go once the held
 * piece dies or starts clearing. Shakes run apart from that in four reused slots, each of which
 * waits, begins, swings and stops on its own timers.
 */
using System.Numerics;
using Engine;

namespace Match3;

public partial class BoardFeedback
{
    private const int ShakeCount = 4;
    private const float ShakeSeconds = 0.24f;
    private const float ShakeAmplitude = 0.06f;
    private const float ShakeHertz = 22f;
    private const float RingSize = 0.86f;

    private SpriteRenderer _liftRing = null!;
    private SpriteRenderer _markRing = null!;
    private GamePiece? _held;
    private Vector3 _heldScale = Vector3.One;
    private GamePiece? _marked;
    private readonly Shaking[] _shakes = new Shaking[ShakeCount];
    private int _nextShake;

    /// <summary>The tile lifted under the pointer, and the neighbour it would swap with; for tests.</summary>
    internal GamePiece? LiftedPiece => _held;

    internal GamePiece? MarkedPiece => _marked;

    private void BuildGestures()
    {
        _liftRing = MakeSprite("LiftRing", ringSprite, ringOrder);
        _markRing = MakeSprite("MarkRing", ringSprite, ringOrder);
        _liftRing.color = liftColor;
        _markRing.color = markColor;
    }

    private void Lift(GamePiece piece)
    {
        // Undoes the last lift before a scale is saved: lifting the same piece twice would
        // otherwise save the enlarged scale as its normal one.
        Drop();
        _held = piece;
        if (TileLook(piece) is { } look)
        {
            _heldScale = look.localScale;
            look.localScale = _heldScale * liftScale;
        }
        _liftRing.gameObject.SetActive(true);
        FollowRing(_liftRing, piece, liftScale);
    }

    private void Mark(GamePiece piece)
    {
        // A piece that is not a movable neighbour of the held tile takes the mark away, so a
        // pointer moving on to a far tile hides the ring.
        if (_held != null && piece != _held && GameGrid.IsAdjacent(_held, piece) && piece.IsMovable())
        {
            _marked = piece;
            _markRing.gameObject.SetActive(true);
            FollowRing(_markRing, piece, 1f);
            return;
        }
        _marked = null;
        _markRing.gameObject.SetActive(false);
    }

    private void Drop()
    {
        if (_held != null && _held.IsAlive && TileLook(_held) is { } look)
        {
            look.localScale = _heldScale;
        }
        _held = null;
        _marked = null;
        _liftRing.gameObject.SetActive(false);
        _markRing.gameObject.SetActive(false);
    }

    private void UpdateGestures(float dt)
    {
        if (_held != null)
        {
            if (!_held.IsAlive || _held.ClearableComponent is { IsBeingCleared: true })
            {
                // Set to null before Drop, which then skips the scale and only forgets the mark
                // and hides the rings: the look of a piece being cleared is left alone.
                _held = null;
                Drop();
            }
            else
            {
                FollowRing(_liftRing, _held, liftScale);
                if (_marked != null && _marked.IsAlive)
                {
                    FollowRing(_markRing, _marked, 1f);
                }
            }
        }
        for (var i = 0; i < ShakeCount; i++)
        {
            // Called on the array element itself, so the struct's timers advance in place; an
            // unused slot has no piece and returns at once.
            _shakes[i].Step(dt, this);
        }
    }

    // What grows when a tile lifts or pulses: its sprite, not its number, whose glyphs then keep one size.
    private static Transform? TileLook(GamePiece piece) => piece.transform.Find("piece");

    private void FollowRing(SpriteRenderer ring, GamePiece piece, float scale)
    {
        ring.transform.position = piece.transform.position;
        var k = RingSize * scale / SpriteSize(ring.sprite);
        ring.transform.localScale = new Vector3(k, k, 1f);
    }

    /// <summary>Both tiles shake once their glide out and back has ended; the knock sounds with it.</summary>
    private void Shake(GamePiece piece1, GamePiece piece2)
    {
        // Two legs of fillTime each: at 0.1 s a leg, the shake waits 0.2 s.
        var wait = 2f * _grid.fillTime;
        StartShake(piece1, wait, sound: true);
        StartShake(piece2, wait, sound: false);
    }

    private void StartShake(GamePiece piece, float wait, bool sound)
    {
        // A shake still running in this slot must first put its tile's children back, or they
        // would stay displaced once the slot is overwritten. Each refused swap takes two slots, so
        // the third one reuses those of the first.
        _shakes[_nextShake].Stop();
        _shakes[_nextShake] = new Shaking(piece, wait, sound);
        _nextShake = (_nextShake + 1) % ShakeCount;
    }

    private void PlayRefuseSound()
    {
        if (refuseSound.Length > 0)
        {
            AudioManager.Instance.PlaySFX(refuseSound);
        }
    }

    /// <summary>A tile's look shaking sideways: its child objects move, so glides of the tile itself are untouched.</summary>
    private struct Shaking(GamePiece piece, float wait, bool sound)
    {
        private GamePiece? _piece = piece;
        private float _wait = wait;
        private float _age;
        private bool _started;
        private readonly bool _sound = sound;
        private Transform? _a;
        private Transform? _b;
        private Vector3 _homeA;
        private Vector3 _homeB;

        public void Step(float dt, BoardFeedback owner)
        {
            if (_piece == null)
            {
                return;
            }
            if (!_piece.IsAlive)
            {
                // The piece is gone, so the slot is freed without touching its children.
                _piece = null;
                return;
            }
            if (!_started)
            {
                _wait -= dt;
                if (_wait > 0f)
                {
                    return;
                }
                Begin(owner);
            }
            _age += dt;
            if (_age >= ShakeSeconds)
            {
                Stop();
                return;
            }
            var fade = 1f - (_age / ShakeSeconds);
            // A sine of 22 swings a second under a linear fade: at 0.12 s the fade is 0.5, so the
            // tile strays 0.03 at most.
            var dx = ShakeAmplitude * fade * MathF.Sin(_age * ShakeHertz * MathF.Tau);
            Offset(dx);
        }

        public void Stop()
        {
            if (_piece != null && _started)
            {
                Offset(0f);
            }
            _piece = null;
        }

        private void Begin(BoardFeedback owner)
        {
            _started = true;
            var t = _piece!.transform;
            _a = t.childCount > 0 ? t.GetChild(0) : null;
            _b = t.childCount > 1 ? t.GetChild(1) : null;
            // The homes are read only now, after the wait, and each offset is added to them rather
            // than to the current position, so the swing cannot drift and an offset of 0 puts the
            // children back exactly.
            _homeA = _a?.localPosition ?? Vector3.Zero;
            _homeB = _b?.localPosition ?? Vector3.Zero;
            if (_sound)
            {
                owner.PlayRefuseSound();
            }
        }

        private readonly void Offset(float dx)
        {
            if (_a != null)
            {
                _a.localPosition = _homeA + new Vector3(dx, 0f, 0f);
            }
            if (_b != null)
            {
                _b.localPosition = _homeB + new Vector3(dx, 0f, 0f);
            }
        }
    }
}
