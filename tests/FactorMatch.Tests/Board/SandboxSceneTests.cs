/*
 * Loads the shipped Sandbox scene and the piece prefabs on a headless host and checks them as
 * content. The board tests let the first fill settle, then read the grid cell by cell or make
 * swaps on it and let the refill settle, because a grid that is still filling can have cells
 * without a final piece. AssertEveryCellHoldsItsPiece is the shared check that grid and pieces
 * agree on positions. ArrangeMatchingSwap helps out when the settled board offers no match. The
 * template test needs no board: it instantiates each prefab from the content folder and compares
 * drawing orders, colours and children.
 */
using System.Numerics;
using Engine;
using FactorMatch.Tests.Services;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>The sandbox scene and the piece templates as shipped in the game's content.</summary>
public sealed class SandboxSceneTests : IDisposable
{
    private const string PieceFolder = "Assets/04.Prefabs/Pieces";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts on its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameGrid LoadSandbox()
    {
        // Game component types are found among loaded assemblies: make sure the game's is one.
        _ = typeof(GameGrid).Assembly;
        _host.LoadScene("Sandbox");
        return GameObject.FindFirstObjectByType<GameGrid>() ?? throw new InvalidOperationException("the sandbox has no board");
    }

    [Fact]
    public void A_seeded_host_fills_the_same_board_every_time()
    {
        // Every number the fill lays comes from the host's generator: the seed alone decides the board.
        static string SettledBoard(ulong seed)
        {
            // This host is local to the call, so each of the three boards starts from a generator
            // seeded afresh and carries nothing over from the call before.
            using var host = new HeadlessHost(seed: seed);
            _ = typeof(GameGrid).Assembly;
            host.LoadScene("Sandbox");
            var grid = GameObject.FindFirstObjectByType<GameGrid>()!;
            host.RunUntil(() => !grid.IsFilling, 2000, what: "the fill to settle");
            var cells = new List<string>();
            for (var y = 0; y < grid.yDim; y++)
            {
                for (var x = 0; x < grid.xDim; x++)
                {
                    var piece = grid.PieceAt(x, y);
                    // A number tile is written as its number and any other piece as its type name,
                    // so a bubble reads "Bubble". Two boards compare equal only when every cell
                    // agrees.
                    cells.Add(piece.GetComponent<ColorPiece>() is { } number ? number._textNum.ToString() : piece.Type.ToString());
                }
            }
            return string.Join(' ', cells);
        }

        var first = SettledBoard(7);
        Assert.Equal(first, SettledBoard(7));
        // Without this line the test would also pass if the seed were ignored and every host laid
        // the same board.
        Assert.NotEqual(first, SettledBoard(8));
    }

    [Fact]
    public void The_board_sets_itself_up_fills_and_takes_a_dragged_match()
    {
        var grid = LoadSandbox();
        Assert.IsType<SandboxLevel>(grid.level);
        (PieceType type, int x, int y)[] initial =
        [
            (PieceType.Bubble, 2, 4), (PieceType.Bubble, 5, 4), (PieceType.Bubble, 3, 6),
            (PieceType.RowClear, 1, 7), (PieceType.ColumnClear, 6, 2),
        ];
        // These are read before any frame is run here, so they show the pieces where setup put
        // them, at their exact world position and not on the way there.
        foreach (var (type, x, y) in initial)
        {
            var piece = grid.PieceAt(x, y);
            Assert.Equal((type, x, y), (piece.Type, piece.X, piece.Y));
            Assert.Equal(new Vector3(grid.GetWorldPosition(x, y), 0f), piece.transform.position);
        }
        AssertEveryCellHoldsItsPiece(grid);

        _host.RunUntil(() => !grid.IsFilling, 2000, what: "the fill to settle");
        AssertEveryCellHoldsItsPiece(grid);
        var music = AudioManager.Instance.BGMPlayer;
        // The clip is loaded in the background, so the settled board does not mean that music is
        // playing yet. The loop flag and the clip are read only after this wait.
        _host.RunUntilLoaded(() => music.isPlaying, what: "the sandbox's music to start");
        Assert.True(music.loop);
        Assert.Equal("Assets/05.Audio Clip/BGM/Battle.mp3", music.clip?.key);
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                Assert.NotEqual(PieceType.Empty, grid.PieceAt(x, y).Type);
            }
        }

        // The fill is random and may leave no matching swap. In that case five numbers are
        // overwritten to make one, so the drag below has a match either way.
        if (!grid.FindMatchingSwap(out var a, out var b))
        {
            (a, b) = ArrangeMatchingSwap(grid);
        }
        // Opened only now, after the first fill, so the counts below cover what the drag logs and
        // nothing from setup.
        using var log = new LogLines();
        _host.Drag(a.transform.position, b.transform.position);

        Assert.Equal(1, log.Lines.Count(l => l == "Sandbox: move"));
        // A matched line is three tiles, so three is the least. The count is a lower bound because
        // one swap may clear more than that.
        Assert.True(log.Lines.Count(l => l.StartsWith("Sandbox: cleared", StringComparison.Ordinal)) >= 3, string.Join(" | ", log.Lines));
        // Checked before another frame is run by the test: the clear has left holes, so the refill
        // must already be under way. It also keeps the next wait from passing at once on a board
        // that never refilled.
        Assert.True(grid.IsFilling);
        _host.RunUntil(() => !grid.IsFilling, 2000, what: "the refill to settle");
        AssertEveryCellHoldsItsPiece(grid);
    }

    [Fact]
    public void Swaps_reuse_the_tiles_they_clear_and_every_reused_tile_looks_new()
    {
        var grid = LoadSandbox();
        _host.RunUntil(() => !grid.IsFilling, 2000, what: "the fill to settle");
        var built = new List<GamePiece>();
        void Swaps(int count)
        {
            // Stops early when the board offers no matching swap, so count is an upper limit and
            // not a promise.
            for (var s = 0; s < count && grid.FindMatchingSwap(out var a, out var b); s++)
            {
                grid.SwapPieces(a, b);
                _host.RunUntil(() => !grid.IsFilling, 2000, what: "the refill to settle");
                // The clear animations end and the cleared tiles go back to the board.
                _host.RunFrames(20);
            }
        }
        // The first swaps build whatever spare tiles the board needs. Only after them is the
        // number of pieces expected to hold still.
        Swaps(3);
        // Inactive pieces are included because a cleared tile waits under the board switched off.
        // Counting active ones alone would miss the spares.
        grid.gameObject.GetComponentsInChildren(built, includeInactive: true);
        var before = built.Count;
        Swaps(12);
        built.Clear();
        grid.gameObject.GetComponentsInChildren(built, includeInactive: true);

        // Twelve further swaps at most, and not one piece more than after the first three: the new
        // tiles came out of the spares.
        Assert.Equal(before, built.Count);
        AssertEveryCellHoldsItsPiece(grid);
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                var piece = grid.PieceAt(x, y);
                Assert.True(piece.gameObject.activeSelf, $"cell ({x}, {y}) holds a parked piece");
                Assert.False(piece.ClearableComponent?.IsBeingCleared ?? false, $"cell ({x}, {y}) is still being cleared");
                // A clear switches the tile off, flags it and may change its scale. Each of these
                // must be undone before the tile stands in a cell again.
                Assert.Equal(Vector3.One, piece.transform.localScale);
            }
        }
    }

    private static void AssertEveryCellHoldsItsPiece(GameGrid grid)
    {
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                // Checks both directions: the cell has a live piece, and that piece names the same
                // cell as its own. A swap or fill that updated only one side fails here.
                var piece = grid.PieceAt(x, y);
                Assert.True(piece != null && piece.IsAlive, $"cell ({x}, {y}) holds no live piece");
                Assert.Equal((x, y), (piece.X, piece.Y));
            }
        }
    }

    // Row 0 reads 45 49 20 49 with 30 under the 49 in column 1: bringing the 30 up makes 30 45 20.
    private static (GamePiece, GamePiece) ArrangeMatchingSwap(GameGrid grid)
    {
        (int x, int y, int number)[] cells = [(0, 0, 45), (1, 0, 49), (2, 0, 20), (3, 0, 49), (1, 1, 30)];
        foreach (var (x, y, number) in cells)
        {
            // The five cells must hold number tiles. On a piece without a ColorPiece the component
            // is null and this line throws.
            grid.PieceAt(x, y).ColorComponent!._textNum = number;
        }
        // The search picks the pair, which need not be the 30 and the 49 above it. The numbers
        // only make sure that there is something to find.
        Assert.True(grid.FindMatchingSwap(out var a, out var b));
        return (a, b);
    }

    [Fact]
    public void Piece_templates_draw_the_number_above_the_tile_and_pieces_above_cells()
    {
        var plum = Color.TryParseHex("#3B2F4A", out var c) ? c : throw new InvalidOperationException();
        var cellOrder = HeadlessHost.Instantiate($"{PieceFolder}/Cell.prefab").GetComponent<SpriteRenderer>()!.sortingOrder;
        var folder = Path.Combine(AppContext.BaseDirectory, "content", PieceFolder);
        var templates = Directory.GetFiles(folder, "*.prefab").Select(Path.GetFileName).Where(f => f != "Cell.prefab").Order(StringComparer.Ordinal).ToList();
        // The full list is pinned, so adding or removing a template fails here until the list is
        // brought up to date. Ordinal sorting keeps the order the same on every machine.
        Assert.Equal(["Bubble.prefab", "ColumnClear.prefab", "Empty.prefab", "Normal.prefab", "RowClear.prefab"], templates);
        foreach (var file in templates)
        {
            var obj = HeadlessHost.Instantiate($"{PieceFolder}/{file}");
            var sprite = obj.transform.Find("piece")?.gameObject.GetComponent<SpriteRenderer>();
            var text = obj.transform.Find("text");
            var colored = obj.GetComponent<ColorPiece>() != null;
            // Only Empty.prefab may lack a sprite. The checks after this one therefore allow for
            // null.
            Assert.True(sprite != null || file == "Empty.prefab", $"{file} has no piece sprite");
            Assert.True(sprite == null || sprite.sortingOrder > cellOrder, $"{file}: the piece does not draw above the cells");
            Assert.True(colored == (text != null), $"{file}: a number tile has a text child, other pieces none");
            if (text != null)
            {
                var mesh = text.gameObject.GetComponent<TextMesh>()!;
                Assert.Equal(plum, mesh.color);
                Assert.True(mesh.sortingOrder > sprite!.sortingOrder, $"{file}: the number does not draw above the tile");
                // On its plate: the middle of a plain tile, beside the arrow on a line piece.
                Assert.True(text.localPosition.Length() <= 0.1f, $"{file}: the number sits off its tile at {text.localPosition}");
                Assert.NotNull(mesh.font);
            }
        }
    }
}
