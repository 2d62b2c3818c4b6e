using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// The desktop ways to swap, laid over the board's press, enter and release: tap a tile to lift
/// it, then tap a neighbour; or move a cursor with the arrow keys, lift with Space or Enter and
/// swap with an arrow. Either way the swap is handed to the board as a press on the lifted tile,
/// an enter on the neighbour and a release, so it is the very swap a drag makes. Tapping the
/// lifted tile again drops it, tapping another tile lifts that one instead, and a tap on no tile
/// (a bubble, the frame) drops it; Escape drops it before the back key reaches any screen.
/// Comes as a child of the board and moves beside it at start.
/// </summary>
public sealed class BoardSelection : Component, IBoardObserver
{
    private const string Keys = """
        {
            "name": "Board Keys",
            "maps": [
                {
                    "name": "Board",
                    "actions": [
                        { "name": "Left", "type": "Button" },
                        { "name": "Right", "type": "Button" },
                        { "name": "Up", "type": "Button" },
                        { "name": "Down", "type": "Button" },
                        { "name": "Lift", "type": "Button" },
                        { "name": "Drop", "type": "Button" }
                    ],
                    "bindings": [
                        { "path": "<Keyboard>/leftArrow", "action": "Left" },
                        { "path": "<Keyboard>/rightArrow", "action": "Right" },
                        { "path": "<Keyboard>/upArrow", "action": "Up" },
                        { "path": "<Keyboard>/downArrow", "action": "Down" },
                        { "path": "<Keyboard>/space", "action": "Lift" },
                        { "path": "<Keyboard>/enter", "action": "Lift" },
                        { "path": "<Keyboard>/escape", "action": "Drop" }
                    ]
                }
            ]
        }
        """;

    /// <summary>Ring drawn round the lifted tile and, a little larger, round the cursor's cell.</summary>
    public Sprite? ringSprite;

    public Color liftColor = Color.white;

    public Color cursorColor = Color.white;

    /// <summary>Above the tiles and the board's own rings.</summary>
    public int sortingOrder = 1030;

    private const float RingSize = 0.86f;
    private const float CursorSize = 0.98f;
    private const float PulseHertz = 1.4f;
    private const float PulseSwell = 0.06f;

    private GameGrid _grid = null!;
    private InputActionAsset _keys = null!;
    private SpriteRenderer _liftRing = null!;
    private SpriteRenderer _cursorRing = null!;
    private readonly Func<bool> _takeBack;

    // The tap being watched: the tile the pointer went down on, and whether it was dragged off it.
    private GamePiece? _down;
    private bool _dragged;
    private GamePiece? _tapped;
    private int _pressFrame = -1;
    private bool _handing;

    private GamePiece? _lifted;
    private float _age;
    private bool _cursorShown;
    private int _cursorX;
    private int _cursorY;

    public BoardSelection() => _takeBack = TakeBack;

    /// <summary>The tile lifted by a tap or a key, waiting for its neighbour; for tests.</summary>
    internal GamePiece? Lifted => _lifted;

    /// <summary>The keyboard cursor's cell, and whether it shows (after the first key).</summary>
    internal (int x, int y) Cursor => (_cursorX, _cursorY);

    internal bool CursorShown => _cursorShown;

    protected override void Awake()
    {
        _grid = transform.parent?.gameObject.GetComponent<GameGrid>()
            ?? throw new InvalidOperationException($"'{name}': the board selection must sit on a child of a GameGrid.");
        _keys = InputActionAsset.FromJson(Keys, nameof(BoardSelection));
        Bind("Left", OnLeft);
        Bind("Right", OnRight);
        Bind("Up", OnUp);
        Bind("Down", OnDown);
        Bind("Lift", OnLift);
        Bind("Drop", OnDrop);
        _liftRing = MakeRing("LiftedRing", liftColor);
        _cursorRing = MakeRing("CursorRing", cursorColor);
        _cursorX = (_grid.xDim - 1) / 2;
        _cursorY = (_grid.yDim - 1) / 2;
    }

    // Its rings must not be cut by the board's clip (a lifted edge tile's ring reaches past it), so it
    // leaves the board for the board's parent once the board is built.
    protected override void Start() => transform.SetParent(_grid.transform.parent, worldPositionStays: true);

    protected override void OnEnable()
    {
        _grid.AddObserver(this);
        _keys.Enable();
        UIManager.BackFirst = _takeBack;
    }

    protected override void OnDisable()
    {
        _grid.RemoveObserver(this);
        _keys.Disable();
        if (UIManager.BackFirst == _takeBack)
        {
            UIManager.BackFirst = null;
        }
        Drop();
    }

    private void Bind(string action, Action<InputAction.CallbackContext> handler)
        => _keys.FindAction(action, throwIfNotFound: true)!.started += handler;

    private SpriteRenderer MakeRing(string objectName, Color color)
    {
        var obj = new GameObject(objectName);
        obj.transform.SetParent(transform, false);
        var ring = obj.AddComponent<SpriteRenderer>();
        ring.sprite = ringSprite;
        ring.sortingOrder = sortingOrder;
        ring.color = color;
        obj.SetActive(false);
        return ring;
    }

    public void OnPiecePressed(GamePiece piece)
    {
        if (_handing)
        {
            return;
        }
        _down = piece;
        _dragged = false;
        _pressFrame = Time.frameCount;
        // The pointer is in use: the keyboard's cursor steps aside until the next key.
        _cursorShown = false;
    }

    public void OnPieceEntered(GamePiece piece)
    {
        if (!_handing && _down != null && piece != _down)
        {
            _dragged = true;
        }
    }

    public void OnPieceReleased()
    {
        if (_handing || _down == null)
        {
            return;
        }
        if (_dragged)
        {
            // A drag made its own swap (or none): whatever was lifted before is let go.
            Drop();
        }
        else
        {
            // Acted on in Update, outside the board's own release.
            _tapped = _down;
        }
        _down = null;
    }

    public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match) { }

    public void OnSwapRefused(GamePiece piece1, GamePiece piece2) { }

    public void OnPieceCleared(GamePiece piece)
    {
        if (piece == _lifted)
        {
            Drop();
        }
    }

    protected override void Update()
    {
        if (!_grid.IsAlive)
        {
            Destroy(gameObject);
            return;
        }
        if (GameHost.Current?.Input is { pointerPressed: true, pointerCapturedByUI: false } && _pressFrame != Time.frameCount)
        {
            // A press that reached no tile: a bubble, an empty cell, the frame around the board.
            _down = null;
            Drop();
        }
        if (_tapped is { } tapped)
        {
            _tapped = null;
            OnTap(tapped);
        }
        if (_lifted != null && (!_lifted.IsAlive || _grid.IsGameOver))
        {
            Drop();
        }
        _age += Time.deltaTime;
        if (_lifted != null)
        {
            var pulse = 1f + (PulseSwell * MathF.Sin(_age * PulseHertz * MathF.Tau));
            Place(_liftRing, _lifted.transform.position, RingSize * pulse);
        }
        _cursorRing.gameObject.SetActive(_cursorShown);
        if (_cursorShown)
        {
            Place(_cursorRing, new Vector3(_grid.GetWorldPosition(_cursorX, _cursorY), 0f), CursorSize);
        }
    }

    private void OnTap(GamePiece tapped)
    {
        if (tapped == _lifted)
        {
            Drop();
        }
        else if (_lifted != null && GameGrid.IsAdjacent(_lifted, tapped))
        {
            SwapLifted(tapped);
        }
        else
        {
            Lift(tapped);
        }
    }

    private void Lift(GamePiece piece)
    {
        Drop();
        if (!piece.IsAlive || !piece.IsMovable() || piece.ClearableComponent is { IsBeingCleared: true } || _grid.IsGameOver)
        {
            return;
        }
        _lifted = piece;
        _age = 0f;
        _liftRing.gameObject.SetActive(true);
        Place(_liftRing, piece.transform.position, RingSize);
    }

    private void Drop()
    {
        _lifted = null;
        _liftRing.gameObject.SetActive(false);
    }

    // The swap a drag from the lifted tile onto its neighbour makes, through the board's own input.
    private void SwapLifted(GamePiece neighbour)
    {
        var lifted = _lifted!;
        Drop();
        _handing = true;
        try
        {
            _grid.PressPiece(lifted);
            _grid.EnterPiece(neighbour);
            _grid.ReleasePiece();
        }
        finally
        {
            _handing = false;
        }
        if (lifted.IsAlive && lifted.X >= 0 && lifted.X < _grid.xDim && lifted.Y >= 0 && lifted.Y < _grid.yDim)
        {
            (_cursorX, _cursorY) = (lifted.X, lifted.Y);
        }
    }

    private void Place(SpriteRenderer ring, Vector3 at, float size)
    {
        ring.transform.position = at;
        var world = ring.sprite is { } s && s.worldSize.X > 0f ? s.worldSize.X : 1f;
        var k = size / world;
        ring.transform.localScale = new Vector3(k, k, 1f);
    }

    // Keys act only on a board in play that no screen covers.
    private bool KeysReachBoard()
        => isActiveAndEnabled && !_grid.IsGameOver && (UIManager.Existing is not { } ui || ui.Top is null or BattlePanel);

    private void OnLeft(InputAction.CallbackContext context) => Step(-1, 0);

    private void OnRight(InputAction.CallbackContext context) => Step(1, 0);

    private void OnUp(InputAction.CallbackContext context) => Step(0, -1);

    private void OnDown(InputAction.CallbackContext context) => Step(0, 1);

    private void Step(int dx, int dy)
    {
        if (!KeysReachBoard())
        {
            return;
        }
        if (_lifted != null)
        {
            int nx = _lifted.X + dx, ny = _lifted.Y + dy;
            if (nx >= 0 && nx < _grid.xDim && ny >= 0 && ny < _grid.yDim)
            {
                SwapLifted(_grid.PieceAt(nx, ny));
            }
            _cursorShown = true;
            return;
        }
        if (_cursorShown)
        {
            _cursorX = Math.Clamp(_cursorX + dx, 0, _grid.xDim - 1);
            _cursorY = Math.Clamp(_cursorY + dy, 0, _grid.yDim - 1);
        }
        // The first key only shows the cursor where it stands.
        _cursorShown = true;
    }

    private void OnLift(InputAction.CallbackContext context)
    {
        if (!KeysReachBoard())
        {
            return;
        }
        if (!_cursorShown && _lifted == null)
        {
            _cursorShown = true;
            return;
        }
        _cursorShown = true;
        OnTap(_grid.PieceAt(_cursorX, _cursorY));
    }

    // With a panel manager the back key comes through it (TakeBack), so that no screen hears a press that dropped a tile.
    private void OnDrop(InputAction.CallbackContext context)
    {
        if (UIManager.Existing == null)
        {
            TakeBack();
        }
    }

    private bool TakeBack()
    {
        if (_lifted == null)
        {
            return false;
        }
        Drop();
        return true;
    }
}
