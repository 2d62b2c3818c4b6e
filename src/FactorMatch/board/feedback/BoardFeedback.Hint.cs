using System.Numerics;
using Engine;

namespace Match3;

public partial class BoardFeedback
{
    private const float HintPeriod = 0.9f;
    private const float HintSwell = 0.08f;

    private readonly List<MatchingSwap> _swaps = new(64);
    private SpriteRenderer _hintRing1 = null!;
    private SpriteRenderer _hintRing2 = null!;
    private float _idle;
    private float _hintAge;
    private bool _hinting;
    private MatchingSwap _hint;

    /// <summary>While true the idle hint waits: something else is showing the player a swap.</summary>
    internal bool HintHeldBack { get; set; }

    /// <summary>The swap the board is pulsing now, if any; for tests.</summary>
    internal MatchingSwap? HintedSwap => _hinting ? _hint : null;

    private void BuildHint()
    {
        // Room for every neighbour pair, so finding the hint never grows the list.
        _swaps.Capacity = 2 * _grid.xDim * _grid.yDim;
        _hintRing1 = MakeSprite("HintRing", ringSprite, ringOrder);
        _hintRing2 = MakeSprite("HintRing", ringSprite, ringOrder);
    }

    // Any press, release or swap puts the hint away and starts the idle time again.
    private void Activity()
    {
        _idle = 0f;
        StopHint();
    }

    private void UpdateHint(float dt)
    {
        if (_held != null || _grid.IsFilling || _grid.IsGameOver || HintHeldBack)
        {
            StopHint();
            return;
        }
        _idle += dt;
        if (!_hinting)
        {
            if (_idle < idleSeconds)
            {
                return;
            }
            var count = _grid.GetMatchingSwaps(_swaps);
            if (count == 0)
            {
                // Nothing to show: look again after another idle spell rather than every frame.
                _idle = 0f;
                return;
            }
            _hint = _swaps[GameRandom.Effects.Range(0, count)];
            _swaps.Clear();
            _hinting = true;
            _hintAge = 0f;
            _hintRing1.gameObject.SetActive(true);
            _hintRing2.gameObject.SetActive(true);
        }
        if (!StillStands(_hint.piece1) || !StillStands(_hint.piece2))
        {
            StopHint();
            return;
        }
        _hintAge += dt;
        var wave = 0.5f - (0.5f * MathF.Cos(_hintAge / HintPeriod * MathF.Tau));
        var scale = 1f + (HintSwell * wave);
        Pulse(_hint.piece1, scale);
        Pulse(_hint.piece2, scale);
        var ring = hintColor.WithAlpha(hintColor.a * (0.35f + (0.65f * wave)));
        _hintRing1.color = ring;
        _hintRing2.color = ring;
        FollowRing(_hintRing1, _hint.piece1, scale);
        FollowRing(_hintRing2, _hint.piece2, scale);
    }

    private void StopHint()
    {
        if (!_hinting)
        {
            return;
        }
        _hinting = false;
        Settle(_hint.piece1);
        Settle(_hint.piece2);
        _hint = default;
        _hintRing1.gameObject.SetActive(false);
        _hintRing2.gameObject.SetActive(false);
    }

    private static void Pulse(GamePiece piece, float scale)
    {
        if (TileLook(piece) is { } look)
        {
            look.localScale = new Vector3(scale, scale, 1f);
        }
    }

    private static void Settle(GamePiece piece)
    {
        if (piece.IsAlive)
        {
            Pulse(piece, 1f);
        }
    }

    private bool StillStands(GamePiece piece)
        => piece.IsAlive && piece.X >= 0 && piece.X < _grid.xDim && piece.Y >= 0 && piece.Y < _grid.yDim
            && _grid.PieceAt(piece.X, piece.Y) == piece;
}
