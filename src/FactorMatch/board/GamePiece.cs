using Engine;

namespace Match3;

/// <summary>
/// A piece of the board: its cell, kind and score, and the capability components found on its
/// object at creation. Pointer presses, enters and releases on the piece drive the board's swap input.
/// </summary>
public class GamePiece : Component, IPointerPressedHandler, IPointerEnteredHandler, IPointerReleasedHandler
{
    public int score;

    private int _x;
    private int _y;
    private PieceType _type;
    private GameGrid? _gameGrid;
    private MovablePiece? _movableComponent;
    private ColorPiece? _colorComponent;
    private ClearablePiece? _clearableComponent;
    private PlayerInput? _playerInput;
    private InputAction? _pressPieceAction;
    private InputAction? _enterPieceAction;
    private InputAction? _releasePieceAction;

    /// <summary>The column. Writing is ignored unless the piece is movable.</summary>
    public int X
    {
        get => _x;
        set
        {
            if (IsMovable())
            {
                _x = value;
            }
        }
    }

    /// <summary>The row. Writing is ignored unless the piece is movable.</summary>
    public int Y
    {
        get => _y;
        set
        {
            if (IsMovable())
            {
                _y = value;
            }
        }
    }

    public PieceType Type => _type;

    /// <summary>The board that created the piece; set by <see cref="Init"/>.</summary>
    public GameGrid GameGridRef => _gameGrid ?? throw new InvalidOperationException($"Piece '{name}' belongs to no board yet.");

    public MovablePiece? MovableComponent => _movableComponent;

    public ColorPiece? ColorComponent => _colorComponent;

    public ClearablePiece? ClearableComponent => _clearableComponent;

    /// <summary>Stores the cell, board and kind without the movability check.</summary>
    public void Init(int x, int y, GameGrid gameGrid, PieceType type)
    {
        _x = x;
        _y = y;
        _gameGrid = gameGrid;
        _type = type;
    }

    public bool IsMovable() => _movableComponent != null;

    public bool IsColored() => _colorComponent != null;

    public bool IsClearable() => _clearableComponent != null;

    protected override void Awake()
    {
        _movableComponent = GetComponent<MovablePiece>();
        _colorComponent = GetComponent<ColorPiece>();
        _clearableComponent = GetComponent<ClearablePiece>();
        _playerInput = GetComponent<PlayerInput>();
        if (_playerInput?.actions is not { } actions)
        {
            return;
        }
        _pressPieceAction = actions.FindAction("PressPiece");
        _enterPieceAction = actions.FindAction("EnterPiece");
        _releasePieceAction = actions.FindAction("ReleasePiece");
        if (_pressPieceAction != null)
        {
            _pressPieceAction.performed += OnPressPieceAction;
        }
        if (_enterPieceAction != null)
        {
            _enterPieceAction.performed += OnEnterPieceAction;
        }
        if (_releasePieceAction != null)
        {
            _releasePieceAction.performed += OnReleasePieceAction;
        }
    }

    protected override void OnEnable()
    {
        _pressPieceAction?.Enable();
        _enterPieceAction?.Enable();
        _releasePieceAction?.Enable();
    }

    protected override void OnDisable()
    {
        _pressPieceAction?.Disable();
        _enterPieceAction?.Disable();
        _releasePieceAction?.Disable();
    }

    // The actions may outlive the piece when templates share one action set.
    protected override void OnDestroy()
    {
        if (_pressPieceAction != null)
        {
            _pressPieceAction.performed -= OnPressPieceAction;
        }
        if (_enterPieceAction != null)
        {
            _enterPieceAction.performed -= OnEnterPieceAction;
        }
        if (_releasePieceAction != null)
        {
            _releasePieceAction.performed -= OnReleasePieceAction;
        }
    }

    private void OnPressPieceAction(InputAction.CallbackContext context)
    {
        if (context.performed)
        {
            Debug.Log("PressPiece");
            _gameGrid?.PressPiece(this);
        }
    }

    private void OnEnterPieceAction(InputAction.CallbackContext context)
    {
        if (context.performed)
        {
            _gameGrid?.EnterPiece(this);
        }
    }

    private void OnReleasePieceAction(InputAction.CallbackContext context)
    {
        if (context.performed)
        {
            _gameGrid?.ReleasePiece();
        }
    }

    public void OnPointerPressed() => _gameGrid?.PressPiece(this);

    public void OnPointerEntered() => _gameGrid?.EnterPiece(this);

    public void OnPointerReleased() => _gameGrid?.ReleasePiece();
}
