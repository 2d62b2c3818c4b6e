/*
 * Turns rows of text into live boards for tests and turns boards back into text. Build parses the
 * rows, has Unwoken make an inactive grid with its fields filled in, activates it so that set-up
 * creates the pieces, and then writes the wanted numbers into them. The templates are put together
 * in code by Piece, so no asset files are needed. Describe and AssertBoard read a grid back in the
 * same notation, and RecordingLevel stands behind the board to note the moves and clears it
 * reports.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>A level that records what the board reports.</summary>
internal sealed class RecordingLevel : Level
{
    public int Moves;
    public readonly List<GamePiece> Cleared = [];

    // Boards under test have no HUD to show a score on.
    protected override void Start() { }

    /// <summary>
    /// Neither override calls the base class, so the level's own handling of moves and clears stays
    /// out of board tests.
    /// </summary>
    public override void OnMove() => Moves++;

    public override void OnPieceCleared(GamePiece piece) => Cleared.Add(piece);
}

/// <summary>
/// Boards written as data: one string per row, cells separated by spaces. A number is a Normal tile
/// showing it, "." an Empty cell, "B" a Bubble, "R" and "C" row and column pieces (number 60),
/// "X" an unmovable number-less obstacle that is not a Bubble (a Rainbow here).
/// </summary>
internal static class BoardFixture
{
    /// <summary>
    /// Shares a factor with many of the numbers used in tests, so a line piece can join a match:
    /// 45, 30, 20 and 60 have 5 in common.
    /// </summary>
    public const int LineNumber = 60;

    /// <summary>
    /// One clip serves both as a piece's clearAnimation and as the entry in its Animator, so the
    /// two refer to the same object.
    /// </summary>
    public static readonly AnimationClip ClearClip = new() { name = "PieceClear", length = 0.25f };

    public static Template Empty { get; } = Piece("Empty", movable: false, colored: false, clearable: false);

    public static Template Normal { get; } = Piece("Normal", movable: true, colored: true, clearable: true);

    public static Template Bubble { get; } = Piece("Bubble", movable: false, colored: false, clearable: true);

    public static Template RowClear { get; } = Piece("RowClear", movable: true, colored: true, clearable: true, lineIsRow: true, number: LineNumber);

    public static Template ColumnClear { get; } = Piece("ColumnClear", movable: true, colored: true, clearable: true, lineIsRow: false, number: LineNumber);

    public static Template Rainbow { get; } = Piece("Rainbow", movable: false, colored: false, clearable: false);

    public static Template Cell { get; } = new("Cell", _ =>
    {
        var cell = new GameObject("Cell");
        cell.AddComponent<SpriteRenderer>();
        return cell;
    });

    /// <summary>
    /// The flags decide which components a piece gets, and so what it can do. lineIsRow counts only
    /// together with clearable, and number only together with colored. With animated false the
    /// clear animation is still set, but there is no Animator to play it.
    /// </summary>
    public static Template Piece(string key, bool movable, bool colored, bool clearable, bool? lineIsRow = null, int number = 0, bool animated = true)
        => new(key, _ =>
        {
            var obj = new GameObject(key);
            obj.AddComponent<GamePiece>();
            if (movable)
            {
                obj.AddComponent<MovablePiece>();
            }
            if (colored)
            {
                // The child names matter: tests find the sprite and the label through "piece" and
                // "text".
                Child(obj, "piece").AddComponent<SpriteRenderer>().sortingOrder = 1;
                Child(obj, "text").AddComponent<TextMesh>();
                var color = obj.AddComponent<ColorPiece>();
                color._textNum = number;
            }
            if (clearable)
            {
                // Tests for a value, not for true: null makes a plain clearable piece, true a row
                // piece and false a column piece.
                ClearablePiece c = lineIsRow is { } isRow ? AddLine(obj, isRow) : obj.AddComponent<ClearablePiece>();
                c.clearAnimation = ClearClip;
                if (animated)
                {
                    obj.AddComponent<Animator>().clips = [ClearClip];
                }
            }
            if (movable)
            {
                // Only movable pieces get a collider; empty cells, Bubbles and Rainbows have none.
                obj.AddComponent<BoxCollider2D>().size = new Vector2(0.72f, 0.72f);
            }
            return obj;
        });

    private static ClearLinePiece AddLine(GameObject obj, bool isRow)
    {
        var line = obj.AddComponent<ClearLinePiece>();
        line.isRow = isRow;
        return line;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        // Keeps the child's local position, so it sits on its parent wherever the piece is later
        // placed.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    public static PiecePrefab[] AllPrefabs() =>
    [
        new() { type = PieceType.Empty, prefab = Empty },
        new() { type = PieceType.Normal, prefab = Normal },
        new() { type = PieceType.Bubble, prefab = Bubble },
        new() { type = PieceType.RowClear, prefab = RowClear },
        new() { type = PieceType.ColumnClear, prefab = ColumnClear },
        new() { type = PieceType.Rainbow, prefab = Rainbow },
    ];

    /// <summary>Makes an inactive board object with its fields set; activate it to run set-up. <paramref name="prefabs"/> come before the standard ones, so they win.</summary>
    public static GameGrid Unwoken(int xDim, int yDim, RecordingLevel level, float fillTime = 0.15f, PiecePrefab[]? prefabs = null)
    {
        var obj = new GameObject("Board");
        // Deactivated before the grid component is added, so its set-up can't run while the size,
        // level and prefabs are still missing.
        obj.SetActive(false);
        var grid = obj.AddComponent<GameGrid>();
        grid.xDim = xDim;
        grid.yDim = yDim;
        grid.fillTime = fillTime;
        grid.level = level;
        grid.piecePrefabs = [.. prefabs ?? [], .. AllPrefabs()];
        grid.backgroundPrefab = Cell;
        return grid;
    }

    /// <summary>Builds and sets up a board from rows of cells; <paramref name="beforeSetUp"/> may add to the board object first.</summary>
    public static GameGrid Build(string[] rows, out RecordingLevel level, float fillTime = 0.15f, PiecePrefab[]? prefabs = null, Action<GameGrid>? beforeSetUp = null)
    {
        level = new GameObject("Level").AddComponent<RecordingLevel>();
        var cells = Parse(rows);
        var yDim = cells.Length;
        // The width comes from the first row, so there must be at least one row.
        var xDim = cells[0].Length;
        var grid = Unwoken(xDim, yDim, level, fillTime, prefabs);
        var initial = new List<PiecePosition>();
        for (var y = 0; y < yDim; y++)
        {
            for (var x = 0; x < xDim; x++)
            {
                // Empty cells are left out of the initial pieces. This also keeps "." away from
                // KindOf, which would throw on it.
                if (cells[y][x] != ".")
                {
                    initial.Add(new PiecePosition { type = KindOf(cells[y][x]), x = x, y = y });
                }
            }
        }
        grid.initialPieces = [.. initial];
        // Has to come before activation: what it adds to the board object must be there when
        // set-up runs.
        beforeSetUp?.Invoke(grid);
        grid.gameObject.SetActive(true);
        for (var y = 0; y < yDim; y++)
        {
            for (var x = 0; x < xDim; x++)
            {
                // Pieces exist only once the grid is active, so numbers are written last, over
                // what set-up gave them. Letters don't parse, and "R" and "C" keep the number from
                // their template. Only _textNum changes here; a label already written is not
                // refreshed.
                if (int.TryParse(cells[y][x], out var n))
                {
                    grid.PieceAt(x, y).ColorComponent!._textNum = n;
                }
            }
        }
        return grid;
    }

    public static GameGrid Build(string[] rows, float fillTime = 0.15f) => Build(rows, out _, fillTime);

    private static string[][] Parse(string[] rows)
    {
        var cells = new string[rows.Length][];
        for (var y = 0; y < rows.Length; y++)
        {
            // Repeated spaces are ignored, so columns may be padded to line up. Rows of unequal
            // length throw here instead of failing later as an index error in Build.
            cells[y] = rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells[y].Length != cells[0].Length)
            {
                throw new ArgumentException($"row {y} has {cells[y].Length} cells, row 0 has {cells[0].Length}");
            }
        }
        return cells;
    }

    private static PieceType KindOf(string cell) => cell switch
    {
        "B" => PieceType.Bubble,
        "R" => PieceType.RowClear,
        "C" => PieceType.ColumnClear,
        "X" => PieceType.Rainbow,
        _ when int.TryParse(cell, out _) => PieceType.Normal,
        _ => throw new ArgumentException($"unknown cell '{cell}'"),
    };

    /// <summary>The board written back in the fixture's notation, for comparing whole boards.</summary>
    public static string[] Describe(GameGrid grid)
    {
        var rows = new string[grid.yDim];
        for (var y = 0; y < grid.yDim; y++)
        {
            var cells = new string[grid.xDim];
            for (var x = 0; x < grid.xDim; x++)
            {
                cells[x] = Describe(grid.PieceAt(x, y));
            }
            rows[y] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>
    /// Line pieces are written as letters, without their number. Types not named here fall to the
    /// last arm, which needs a ColorComponent.
    /// </summary>
    public static string Describe(GamePiece piece) => piece.Type switch
    {
        PieceType.Empty => ".",
        PieceType.Bubble => "B",
        PieceType.RowClear => "R",
        PieceType.ColumnClear => "C",
        PieceType.Rainbow => "X",
        _ => piece.ColorComponent!._textNum.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Compares a board with rows in the fixture's notation, where "?" stands for any number tile (new tiles draw random numbers).</summary>
    public static void AssertBoard(string[] expected, GameGrid grid, string? why = null)
    {
        var actual = Describe(grid);
        var same = expected.Length == actual.Length;
        // The loops stop at the first difference, and the length checks come before the indexing,
        // so a board of another size fails with the message below instead of an index error.
        for (var y = 0; same && y < expected.Length; y++)
        {
            var e = expected[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var a = actual[y].Split(' ');
            same = e.Length == a.Length;
            for (var x = 0; same && x < e.Length; x++)
            {
                // "?" accepts numbers only: against "? R" the row "45 R" passes and "B R" fails.
                same = e[x] == a[x] || (e[x] == "?" && int.TryParse(a[x], out _));
            }
        }
        Assert.True(same, $"{why} expected {string.Join(" / ", expected)} but the board is {string.Join(" / ", actual)}");
    }

    /// <summary>The numbers or letters of a list of pieces, in order.</summary>
    public static string Numbers(IEnumerable<GamePiece>? pieces)
        => pieces == null ? "none" : string.Join(' ', pieces.Select(Describe));
}
