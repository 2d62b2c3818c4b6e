using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// What the player sees and hears of the board beyond its rules: the factor lens over every
/// matched line and over a refused swap, the lifted tile and the marked neighbour, the shake and
/// knock after a refused swap, sparks and score pop-ups on every clear, the beam of a line piece,
/// and the hint of a matching swap on an idle board. Comes as a child of the board and moves beside
/// it at start, after clipping the board's tiles to its cells; everything it shows is pooled, so
/// play allocates nothing. It never changes a rule, a cell or a glide.
/// </summary>
public partial class BoardFeedback : Component, IBoardObserver
{
    /// <summary>The factor lens template (a <see cref="FactorBadge"/>).</summary>
    public Template? lensPrefab;

    /// <summary>Soft rounded glow stretched along lines and beams; a ring drawn around a tile; a spark.</summary>
    public Sprite? glowSprite;

    public Sprite? ringSprite;

    public Sprite? sparkSprite;

    public Font? popupFont;

    /// <summary>Spark colour for each tile colour, by <see cref="ColorType"/> value; other pieces use <see cref="sparkColor"/>.</summary>
    public Color[] tileColors = [];

    public Color sparkColor = Color.white;

    public Color bandColor = new(1f, 0.85f, 0.4f, 0.45f);

    public Color beamColor = new(1f, 0.95f, 0.7f, 0.9f);

    public Color liftColor = Color.white;

    public Color markColor = new(1f, 1f, 1f, 0.6f);

    public Color hintColor = new(1f, 0.9f, 0.45f, 0.9f);

    public Color popupColor = Color.white;

    public Color popupOutline = new(0.23f, 0.18f, 0.29f);

    /// <summary>The knock after a refused swap's glide back.</summary>
    public string refuseSound = "";

    /// <summary>Sorting orders, above every tile: bands and beams, rings, sparks, lenses are their template's, pop-ups.</summary>
    public int bandOrder = 1000;

    public int ringOrder = 1010;

    public int sparkOrder = 1020;

    public int popupOrder = 1040;

    public float lensSeconds = 0.6f;

    public float refusedLensSeconds = 1.2f;

    public float liftScale = 1.1f;

    public float idleSeconds = 5f;

    /// <summary>
    /// Seconds a cleared tile holds before it pops (the hold at the start of its clear animation,
    /// while a swapped tile glides into place); sparks, score pop-ups and beams wait as long.
    /// </summary>
    public float popDelay;

    private const float ClipMargin = 0.1f;

    private GameGrid _grid = null!;

    private float CellPitch => _grid.xDim > 1 ? _grid.GetWorldPosition(1, 0).X - _grid.GetWorldPosition(0, 0).X : 0.75f;

    protected override void Awake()
    {
        _grid = transform.parent?.gameObject.GetComponent<GameGrid>()
            ?? throw new InvalidOperationException($"'{name}': board feedback must sit on a child of a GameGrid.");
        BuildLens();
        BuildGestures();
        BuildBursts();
        BuildHint();
        if (refuseSound.Length > 0)
        {
            AudioManager.Instance.Preload(refuseSound);
        }
    }

    // What this shows must not be cut by the board's clip (a pop-up rises past the top edge), so it
    // leaves the board for the board's parent once the board is built.
    protected override void Start()
    {
        ClipBoard();
        transform.SetParent(_grid.transform.parent, worldPositionStays: true);
    }

    protected override void OnEnable() => _grid.AddObserver(this);

    protected override void OnDisable() => _grid.RemoveObserver(this);

    protected override void Update()
    {
        if (!_grid.IsAlive)
        {
            Destroy(gameObject);
            return;
        }
        var dt = Time.deltaTime;
        UpdateLens(dt);
        UpdateGestures(dt);
        UpdateBursts(dt);
        UpdateHint(dt);
    }

    public void OnPiecePressed(GamePiece piece)
    {
        // The hint lets go of its tiles first, so the lift starts from their resting size.
        Activity();
        Lift(piece);
    }

    public void OnPieceEntered(GamePiece piece) => Mark(piece);

    public void OnPieceReleased()
    {
        Drop();
        Activity();
    }

    public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match)
    {
        ShowLines(moved, x, y, match);
        Activity();
    }

    public void OnSwapRefused(GamePiece piece1, GamePiece piece2)
    {
        ShowRefused(piece1, piece2);
        Shake(piece1, piece2);
        Activity();
    }

    public void OnPieceCleared(GamePiece piece) => Burst(piece);

    // The board's tiles are cut to its cells, so tiles dropping in from the spawn row appear from
    // behind the top edge; the sides and the bottom get a little room for a lifted tile.
    private void ClipBoard()
    {
        var clip = _grid.gameObject.GetComponent<WorldClip>() ?? _grid.gameObject.AddComponent<WorldClip>();
        var topLeft = _grid.GetWorldPosition(0, 0);
        var bottomRight = _grid.GetWorldPosition(_grid.xDim - 1, _grid.yDim - 1);
        var half = CellPitch / 2f;
        var left = topLeft.X - half - ClipMargin;
        var right = bottomRight.X + half + ClipMargin;
        var top = topLeft.Y + half;
        var bottom = bottomRight.Y - half - ClipMargin;
        var board = _grid.transform.position;
        clip.size = new Vector2(right - left, top - bottom);
        clip.offset = new Vector2(((left + right) / 2f) - board.X, ((top + bottom) / 2f) - board.Y);
    }

    // A sprite object under this one, made once and reused.
    private SpriteRenderer MakeSprite(string objectName, Sprite? sprite, int order)
    {
        var obj = new GameObject(objectName);
        obj.transform.SetParent(transform, false);
        var s = obj.AddComponent<SpriteRenderer>();
        s.sprite = sprite;
        s.sortingOrder = order;
        obj.SetActive(false);
        return s;
    }

    // Ages a pooled effect by a frame: false when it is not showing, or (hiding it) once its time is up.
    private static bool Advance(GameObject obj, ref float age, float dt, float seconds, out float t)
    {
        t = 0f;
        if (!obj.activeSelf)
        {
            return false;
        }
        age += dt;
        t = age / seconds;
        if (t < 1f)
        {
            return true;
        }
        obj.SetActive(false);
        return false;
    }

    private Vector3 CellPosition(int x, int y) => new(_grid.GetWorldPosition(x, y), 0f);

    private static float SpriteSize(Sprite? sprite) => sprite is { } s && s.worldSize.X > 0f ? s.worldSize.X : 1f;

    // Stretches a glow over a segment between two points, `thickness` across.
    private void Stretch(SpriteRenderer s, Vector3 from, Vector3 to, float thickness)
    {
        var horizontal = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y);
        var length = Vector3.Distance(from, to);
        var size = SpriteSize(s.sprite);
        s.transform.position = (from + to) / 2f;
        var along = (length + thickness) / size;
        var across = thickness / size;
        s.transform.localScale = horizontal ? new Vector3(along, across, 1f) : new Vector3(across, along, 1f);
    }
}
