using System.Globalization;
using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// Teaches the rule on a player's first level: once the board has settled, a hand drags one tile
/// of a matching swap onto its neighbour, over and over, and one sentence names the factor the
/// line shares. It goes at the first swap and is not shown at all once a level has been won. It
/// only shows: presses, drags and taps reach the board as always.
/// </summary>
public sealed class FirstLevelGuide : Component, IBoardObserver
{
    public GameGrid gameGrid = null!;

    /// <summary>The board's feedback, whose idle hint waits while the guide shows its own swap; optional.</summary>
    public BoardFeedback? feedback;

    public SpriteRenderer hand = null!;

    public Text caption = null!;

    public CanvasGroup captionGroup = null!;

    /// <summary>The sentence: {0} the tile to move, {1} the numbers of the line it makes, {2} their common factor.</summary>
    public string sentence = "";

    public string separator = "、";

    /// <summary>Seconds of the hand's drag, and of its rest on the tile before each drag.</summary>
    public float dragSeconds = 0.9f;

    public float restSeconds = 0.7f;

    private const float HoldSeconds = 0.3f;

    // The fingertip just under the tile's number, so the number stays in sight.
    private static readonly Vector3 s_fingerOffset = new(0.1f, -0.27f, 0f);

    private readonly List<MatchingSwap> _swaps = [];
    private bool _chosen;
    private bool _done;
    private GamePiece? _from;
    private GamePiece? _to;
    private float _age;

    /// <summary>The tile the hand drags and the neighbour it drags it onto, once chosen; for tests.</summary>
    internal (GamePiece? from, GamePiece? to) Shown => (_from, _to);

    protected override void Awake() => Hide();

    protected override void OnEnable() => gameGrid.AddObserver(this);

    protected override void OnDisable() => gameGrid.RemoveObserver(this);

    protected override void Start()
    {
        // A won level raises the unlock progress: from then on the player knows the rule.
        if (Level.UnlockIndex() > 0)
        {
            Finish();
        }
    }

    protected override void Update()
    {
        if (_done)
        {
            return;
        }
        if (!_chosen)
        {
            if (gameGrid.IsFilling)
            {
                return;
            }
            _chosen = true;
            if (!Choose())
            {
                Finish();
                return;
            }
        }
        if (!_from!.IsAlive || !_to!.IsAlive)
        {
            Finish();
            return;
        }
        // Each round: the hand rests on the tile to move, presses, drags it over, holds, and starts again.
        _age += Time.deltaTime;
        var at = _age % (restSeconds + dragSeconds + HoldSeconds);
        var t = Math.Clamp((at - restSeconds) / dragSeconds, 0f, 1f);
        var eased = t * t * (3f - (2f * t));
        hand.transform.position = Vector3.Lerp(_from.transform.position, _to.transform.position, eased) + s_fingerOffset;
        var press = at < restSeconds ? 1f : 0.9f;
        hand.transform.localScale = new Vector3(press, press, 1f);
    }

    // The first matching swap whose line shares one factor, read in the order the board lists swaps;
    // a straight line first, since the sentence says the numbers line up, and a bent match only when
    // the board offers nothing straight.
    private bool Choose() => Choose(straightOnly: true) || Choose(straightOnly: false);

    private bool Choose(bool straightOnly)
    {
        gameGrid.GetMatchingSwaps(_swaps);
        foreach (var swap in _swaps)
        {
            var line = gameGrid.LineOfSwap(swap.piece1, swap.piece2, out var moved);
            if (line == null)
            {
                continue;
            }
            var other = moved == swap.piece1 ? swap.piece2 : swap.piece1;
            if (straightOnly && !IsStraight(line, moved, other))
            {
                continue;
            }
            var numbers = new int[line.Count];
            for (var i = 0; i < line.Count; i++)
            {
                numbers[i] = line[i].ColorComponent?._textNum ?? 0;
            }
            var factor = LineFactors.Common(gameGrid.FactorMasks, numbers);
            if (factor == 0)
            {
                continue;
            }
            _from = moved;
            _to = other;
            caption.text = string.Format(CultureInfo.InvariantCulture, sentence, numbers[0], ReadingOrder(line, moved, other), factor);
            captionGroup.alpha = 1f;
            hand.gameObject.SetActive(true);
            if (feedback != null)
            {
                feedback.HintHeldBack = true;
            }
            return true;
        }
        return false;
    }

    // Whether the match, with the moved tile in its new cell, lies in one row or one column.
    private static bool IsStraight(List<GamePiece> line, GamePiece moved, GamePiece other)
    {
        bool oneRow = true, oneColumn = true;
        var (x0, y0) = (other.X, other.Y);
        foreach (var p in line)
        {
            var (x, y) = p == moved ? (other.X, other.Y) : (p.X, p.Y);
            oneRow &= y == y0;
            oneColumn &= x == x0;
        }
        return oneRow || oneColumn;
    }

    // The line's numbers as the player will read them after the swap: left to right, top to bottom.
    private string ReadingOrder(List<GamePiece> line, GamePiece moved, GamePiece other)
    {
        var cells = new List<(int x, int y, int n)>(line.Count);
        foreach (var p in line)
        {
            var (x, y) = p == moved ? (other.X, other.Y) : (p.X, p.Y);
            cells.Add((x, y, p.ColorComponent?._textNum ?? 0));
        }
        cells.Sort((a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        var parts = new string[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            parts[i] = cells[i].n.ToString(CultureInfo.InvariantCulture);
        }
        return string.Join(separator, parts);
    }

    private void Hide()
    {
        hand.gameObject.SetActive(false);
        captionGroup.alpha = 0f;
    }

    private void Finish()
    {
        if (_done)
        {
            return;
        }
        if (feedback != null && feedback.IsAlive)
        {
            feedback.HintHeldBack = false;
        }
        _done = true;
        _from = null;
        _to = null;
        Hide();
    }

    public void OnPiecePressed(GamePiece piece) { }

    public void OnPieceEntered(GamePiece piece) { }

    public void OnPieceReleased() { }

    public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match) => Finish();

    public void OnSwapRefused(GamePiece piece1, GamePiece piece2) => Finish();

    public void OnPieceCleared(GamePiece piece) { }
}
