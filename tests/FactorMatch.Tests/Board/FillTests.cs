/*
 * Covers how the grid refills itself: cell positions, single steps of falling, diagonal sliding
 * and top-row refills, and the routine that repeats steps until one changes nothing. Some tests
 * let the host's frames drive that routine, others call FillStep directly.
 * AssertCellsHoldTheirPieces and AssertSettled are shared with other board tests.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

public sealed class FillTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Cells_are_0_75_apart_around_the_board_object()
    {
        var grid = BoardFixture.Unwoken(8, 8, new GameObject("Level").AddComponent<RecordingLevel>());
        // X grows to the right and y downwards, so cell (7, 7) is at -3.0 + 7 * 0.75 = 2.25 and
        // 2.5 - 7 * 0.75 = -2.75. Row -1, just above the board, is valid input as well.
        Assert.Equal(new Vector2(-3.0f, 2.5f), grid.GetWorldPosition(0, 0));
        Assert.Equal(new Vector2(2.25f, -2.75f), grid.GetWorldPosition(7, 7));
        Assert.Equal(new Vector2(-3.0f, 3.25f), grid.GetWorldPosition(0, -1));
        grid.transform.position = new Vector3(1f, 2f, 0f);
        Assert.Equal(new Vector2(-2.0f, 4.5f), grid.GetWorldPosition(0, 0));
    }

    [Fact]
    public void Deactivating_the_board_mid_fill_leaves_it_not_filling()
    {
        var grid = BoardFixture.Build([". . . .", ". . . ."]);
        Assert.True(grid.IsFilling);

        grid.gameObject.SetActive(false);

        Assert.False(grid.IsFilling);
        // Deactivation must end the routine and also reset the flag; a flag left set would make
        // callers wait for a fill that no longer runs.
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void An_empty_board_fills_one_row_per_step_and_the_routine_ends()
    {
        var grid = BoardFixture.Build([". . . .", ". . . .", ". . . ."]);
        Assert.True(grid.IsFilling);
        Assert.All(BoardFixture.Describe(grid), row => Assert.Equal(". . . .", row));

        _host.RunFrames(10);
        BoardFixture.AssertBoard(["? ? ? ?", ". . . .", ". . . ."], grid);
        // Inverse starts false and flips after each step that changes something, so it is true
        // after one step and again after three.
        Assert.True(grid.Inverse);

        _host.RunUntil(() => !grid.IsFilling, 120, what: "fill ends");
        // The last row is still gliding when the routine ends, and AssertSettled needs the final
        // positions.
        _host.RunFrames(12);
        BoardFixture.AssertBoard(["? ? ? ?", "? ? ? ?", "? ? ? ?"], grid);
        // Three steps changed something, the fourth nothing.
        Assert.True(grid.Inverse);
        Assert.Equal(0, _host.World.RunningRoutineCount);
        AssertSettled(grid);
    }

    [Fact]
    public void A_full_board_step_changes_nothing_and_keeps_the_direction()
    {
        var grid = BoardFixture.Build(["10 B", "20 30"]);
        Assert.False(grid.FillStep());
        Assert.False(grid.Inverse);
        Assert.Equal(["10 B", "20 30"], BoardFixture.Describe(grid));
        _host.RunUntil(() => !grid.IsFilling, 30);
    }

    /// <summary>
    /// Each entry holds the reason, the board before, the scan direction and the board after one
    /// step. A ? marks a cell where a newly dealt piece lands, whose number can't be foretold. In
    /// the first case 30 slides from (2, 2) to (3, 3), and within the same step column 2 moves down
    /// behind it and is refilled at the top.
    /// </summary>
    public static TheoryData<string, string[], bool, string[]> Steps => new()
    {
        {
            "the obstacle shields the hole, so 30 slides right past the filled left diagonal",
            ["10 10 10 10 10", "10 10 10 10 10", "10 10 30 B 10", "10 10 10 . 10"], false,
            ["10 10 ? 10 10", "10 10 10 10 10", "10 10 10 B 10", "10 10 10 30 10"]
        },
        {
            "a movable piece above the hole falls in, its column behind it; 30 stays",
            ["10 10 10 10 10", "10 10 10 10 10", "10 10 30 20 10", "10 10 10 . 10"], false,
            ["10 10 10 ? 10", "10 10 10 10 10", "10 10 30 10 10", "10 10 10 20 10"]
        },
        {
            "a hole with only Empty cells above it waits for the top-row refill",
            ["10 10 10 . 10", "10 10 10 . 10", "10 10 30 . 10", "10 10 10 . 10"], false,
            ["10 10 10 ? 10", "10 10 10 . 10", "10 10 30 . 10", "10 10 10 . 10"]
        },
        {
            "scanning from the left, the left piece slides first",
            ["10 10 10 10 10", "10 20 B 30 10", "10 10 . 10 10"], false,
            ["10 ? 10 10 10", "10 10 B 30 10", "10 10 20 10 10"]
        },
        {
            "scanning from the right, the right piece slides first",
            ["10 10 10 10 10", "10 20 B 30 10", "10 10 . 10 10"], true,
            ["10 10 10 ? 10", "10 20 B 10 10", "10 10 30 10 10"]
        },
        {
            "pieces move one cell per step, a whole column at once",
            ["10 20", "30 .", ". ."], false,
            ["? ?", "10 20", "30 ."]
        },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void One_step_falls_slides_and_refills(string why, string[] before, bool inverse, string[] after)
    {
        // Build starts the fill routine, but no frame is run here, so the direct FillStep call is
        // the only step taken.
        var grid = BoardFixture.Build(before);
        grid.Inverse = inverse;
        Assert.True(grid.FillStep(), why);
        BoardFixture.AssertBoard(after, grid, why);
        AssertCellsHoldTheirPieces(grid);
    }

    [Fact]
    public void Holes_that_obstacles_shut_off_do_not_keep_the_fill_running()
    {
        // Bubbles don't fall and they occupy the whole top row, so nothing can enter. The routine
        // has to stop on "nothing changed", not on "no holes left".
        var grid = BoardFixture.Build(["B B B", ". . .", ". . ."]);
        _host.RunUntil(() => !grid.IsFilling, 60, what: "fill ends");
        Assert.Equal(["B B B", ". . .", ". . ."], BoardFixture.Describe(grid));
    }

    internal static void AssertCellsHoldTheirPieces(GameGrid grid)
    {
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                var piece = grid.PieceAt(x, y);
                Assert.True(piece.IsAlive, $"cell ({x}, {y}) holds a destroyed piece");
                // Grid and piece each store the position; a swap or fill that updates only one of
                // them is caught here.
                Assert.Equal((x, y), (piece.X, piece.Y));
            }
        }
    }

    /// <summary>Every cell holds one live piece standing on it, and no other live piece is left on the board.</summary>
    internal static void AssertSettled(GameGrid grid)
    {
        AssertCellsHoldTheirPieces(grid);
        var live = new List<GamePiece>();
        grid.gameObject.GetComponentsInChildren(live);
        // Destroyed pieces and those still playing their clear animation belong to no cell, so
        // they are dropped before counting.
        live.RemoveAll(p => !p.IsAlive || (p.ClearableComponent?.IsBeingCleared ?? false));
        Assert.Equal(grid.xDim * grid.yDim, live.Count);
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                var p = grid.PieceAt(x, y);
                // The comparison is exact, so callers must first run enough frames for the glides
                // to end.
                Assert.Equal(new Vector3(grid.GetWorldPosition(x, y), 0f), p.transform.position);
            }
        }
    }
}
