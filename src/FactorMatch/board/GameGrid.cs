using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// The board: a grid of pieces, xDim columns by yDim rows, row 0 at the top. It sets itself up on
/// creation (cell backgrounds, the level's initial pieces, Empty pieces everywhere else) and starts
/// the fill; swaps come from the pointer through its pieces.
/// </summary>
public partial class GameGrid : Component
{
    private const float CellSize = 0.75f;

    /// <summary>Most columns and most rows a board may have.</summary>
    public const int MaxDim = 128;

    public int xDim;

    public int yDim;

    /// <summary>Seconds between fill steps, and the duration of every glide.</summary>
    public float fillTime = 0.15f;

    public Level level = null!;

    public PiecePrefab[] piecePrefabs = [];

    public Template backgroundPrefab = null!;

    public PiecePosition[] initialPieces = [];

    private readonly Dictionary<PieceType, Template> _piecePrefabDict = [];
    private GamePiece[,] _pieces = new GamePiece[0, 0];
    private bool _inverse;
    private GamePiece? _pressedPiece;
    private GamePiece? _enteredPiece;
    private bool _gameOver;
    private readonly List<IBoardObserver> _observers = [];

    /// <summary>True while a fill routine runs.</summary>
    public bool IsFilling { get; private set; }

    /// <summary>The factor table: factors 4 to 18, each with its multiples up to 100 (the list of 4 starts at 8).</summary>
    public readonly Dictionary<int, List<int>> groups = BuildFactorTable();

    /// <summary>The match sounds, one picked at random per matching swap.</summary>
    public readonly List<string> soundEffects =
    [
        "Assets/05.Audio Clip/Rise01.mp3",
        "Assets/05.Audio Clip/Rise02_1.mp3",
        "Assets/05.Audio Clip/Rise03_1.mp3",
    ];

    public GameGrid() => _factorMasks = new FactorMasks(groups);

    /// <summary>World position of the cell's centre; row -1 is the spawn row above the board.</summary>
    public Vector2 GetWorldPosition(int x, int y)
    {
        var g = transform.position;
        var worldX = g.X + (xDim * -0.5f * CellSize) + (x * CellSize);
        var worldY = g.Y + (yDim * 0.5f * CellSize) - (y * CellSize) - 0.5f;
        return new Vector2(worldX, worldY);
    }

    /// <summary>Creates a piece of <paramref name="type"/> in the cell, as a child of the board, and puts it into the grid.</summary>
    internal GamePiece SpawnNewPiece(int x, int y, PieceType type)
    {
        var piece = Instantiate(type, x, y);
        _pieces[x, y] = piece;
        piece.Init(x, y, this, type);
        return piece;
    }

    protected override void Awake()
    {
        // Checked first: a negative size would overflow the grid and a huge one would take minutes to set up.
        if (xDim < 1 || xDim > MaxDim || yDim < 1 || yDim > MaxDim)
        {
            throw new InvalidOperationException($"GameGrid '{name}': a board of {xDim}x{yDim} cells; expected 1 to {MaxDim} columns and rows");
        }
        foreach (var entry in piecePrefabs)
        {
            if (entry.prefab != null)
            {
                _piecePrefabDict.TryAdd(entry.type, entry.prefab);
            }
        }
        CheckSetUp();
        // Before the first number is drawn: an attempt's streams start from its own seed.
        LevelAttempt.Begin(this);
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                backgroundPrefab.Instantiate(new Vector3(GetWorldPosition(x, y), 0f), transform);
            }
        }
        _pieces = new GamePiece[xDim, yDim];
        foreach (var entry in initialPieces)
        {
            if (IsOnBoard(entry))
            {
                SpawnNewPiece(entry.x, entry.y, entry.type);
            }
        }
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                if (_pieces[x, y] == null)
                {
                    SpawnNewPiece(x, y, PieceType.Empty);
                }
            }
        }
        Prebuild();
        for (var i = 0; i < soundEffects.Count; i++)
        {
            AudioManager.Instance.Preload(soundEffects[i]);
        }
        StartFill();
    }

    // A missing template or level would otherwise surface as a null reference in the middle of play.
    private void CheckSetUp()
    {
        RequireTemplate(PieceType.Empty);
        RequireTemplate(PieceType.Normal);
        // Entries off the board are skipped silently, so their kinds need no template.
        foreach (var entry in initialPieces)
        {
            if (IsOnBoard(entry))
            {
                RequireTemplate(entry.type);
            }
        }
        if (backgroundPrefab == null)
        {
            throw new InvalidOperationException($"GameGrid '{name}': no cell background template");
        }
        if (level == null)
        {
            throw new InvalidOperationException($"GameGrid '{name}': no level");
        }
    }

    private bool IsOnBoard(PiecePosition entry) => entry.x >= 0 && entry.x < xDim && entry.y >= 0 && entry.y < yDim;

    private void RequireTemplate(PieceType type)
    {
        if (!_piecePrefabDict.ContainsKey(type))
        {
            throw new InvalidOperationException($"GameGrid '{name}': no piece template for {type}");
        }
    }

    /// <summary>Lets <paramref name="observer"/> hear what happens on the board from now on, until removed.</summary>
    public void AddObserver(IBoardObserver observer) => _observers.Add(observer);

    public void RemoveObserver(IBoardObserver observer) => _observers.Remove(observer);

    /// <summary>The piece in a cell; for tests and tools that look at the board.</summary>
    internal GamePiece PieceAt(int x, int y) => _pieces[x, y];

    internal bool Inverse
    {
        get => _inverse;
        set => _inverse = value;
    }

    internal GamePiece? PressedPiece => _pressedPiece;

    internal GamePiece? EnteredPiece => _enteredPiece;

    internal bool IsGameOver => _gameOver;

    private static Dictionary<int, List<int>> BuildFactorTable()
    {
        var table = new Dictionary<int, List<int>>();
        for (var factor = 4; factor <= 18; factor++)
        {
            var members = new List<int>();
            // 4 itself stays out of the table, so it relates to nothing.
            for (var m = factor == 4 ? 8 : factor; m <= 100; m += factor)
            {
                members.Add(m);
            }
            table.Add(factor, members);
        }
        return table;
    }
}
