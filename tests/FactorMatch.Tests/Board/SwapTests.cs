/*
 * Checks what a swap does to small boards written as rows of numbers, where row 0 is the top one.
 * Drag calls the grid's press, enter and release directly, without pointer input, and the
 * recording level notes the moves and cleared pieces. Cells and counts are read straight after the
 * swap, while positions on screen need frames to be run first. A matched, an unmatched and a
 * refused swap differ in what they count and what they leave behind.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

public sealed class SwapTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Drag(GameGrid grid, (int x, int y) from, (int x, int y) to)
    {
        grid.PressPiece(grid.PieceAt(from.x, from.y));
        grid.EnterPiece(grid.PieceAt(to.x, to.y));
        grid.ReleasePiece();
    }

    [Fact]
    public void A_matching_swap_clears_the_line_plays_a_sound_and_refills()
    {
        var grid = BoardFixture.Build(["45 20 30 21"], out var level);
        // Kept before the drag, because the cells they stand in are empty right after it.
        var (twenty, thirty) = (grid.PieceAt(1, 0), grid.PieceAt(2, 0));

        Drag(grid, (1, 0), (2, 0));

        Assert.Equal(1, level.Moves);
        // The swap makes the row 45 30 20 21. The cleared list starts at the moved 20 in column 2
        // and runs left from there.
        Assert.Equal("20 30 45", BoardFixture.Numbers(level.Cleared));
        Assert.Equal([". . . 21"], BoardFixture.Describe(grid));
        Assert.Equal(((2, 0), (1, 0)), ((twenty.X, twenty.Y), (thirty.X, thirty.Y)));
        Assert.Null(grid.PressedPiece);
        Assert.Null(grid.EnteredPiece);
        // One sound for the whole line, not one for each of its three tiles.
        Assert.Equal(1, AudioManager.Instance.SFXPlayer.oneShotCount);
        Assert.Contains(AudioManager.Instance.SFXPlayer.lastOneShot!.key, grid.soundEffects);

        _host.RunUntil(() => !grid.IsFilling, 120);
        BoardFixture.AssertBoard(["? ? ? 21"], grid);
        // The 20 is off the board and switched off, although its old cell has been filled again.
        Assert.False(twenty.gameObject.activeSelf);
    }

    [Fact]
    public void A_swap_without_a_match_glides_out_and_back_and_still_counts()
    {
        var grid = BoardFixture.Build(["14 16 14 16"], out var level);
        var (a, b) = (grid.PieceAt(0, 0), grid.PieceAt(1, 0));
        var before = BoardFixture.Describe(grid);

        Drag(grid, (0, 0), (1, 0));

        Assert.Equal(1, level.Moves);
        Assert.Empty(level.Cleared);
        // The grid has its old order back at once, while the tiles on screen still have the whole
        // glide ahead of them.
        Assert.Equal(before, BoardFixture.Describe(grid));
        Assert.Same(a, grid.PieceAt(0, 0));
        Assert.Equal(((0, 0), (1, 0)), ((a.X, a.Y), (b.X, b.Y)));
        // Unlike after a match, the pressed and entered pieces stay set here.
        Assert.Same(a, grid.PressedPiece);
        Assert.Same(b, grid.EnteredPiece);

        _host.RunFrames(9);
        // After nine frames the two tiles stand in each other's place; ten more bring them home.
        Assert.Equal(new Vector3(grid.GetWorldPosition(1, 0), 0f), a.transform.position);
        Assert.Equal(new Vector3(grid.GetWorldPosition(0, 0), 0f), b.transform.position);
        _host.RunFrames(10);
        FillTests.AssertSettled(grid);
        Assert.Equal(1, level.Moves);
    }

    [Fact]
    public void A_number_tile_alone_can_make_the_swap_match()
    {
        // "X" stands for a movable, clearable piece without a number here.
        var plain = new PiecePrefab { type = PieceType.Rainbow, prefab = BoardFixture.Piece("Plain", movable: true, colored: false, clearable: true) };
        // Swapping X with 30 gives 45 20 30 X. X has no number to match by, so the line has to be
        // found from the 30, which is why 30 comes first in the cleared list.
        var grid = BoardFixture.Build(["45 20 X 30"], out var level, prefabs: [plain]);

        grid.SwapPieces(grid.PieceAt(2, 0), grid.PieceAt(3, 0));

        Assert.Equal("30 20 45", BoardFixture.Numbers(level.Cleared));
    }

    public static TheoryData<string, Action<GameGrid>> Refused => new()
    {
        { "after game over", g => { g.GameOver(); g.GameOver(); Drag(g, (0, 0), (1, 0)); } },
        { "with an unmovable piece", g => Drag(g, (2, 0), (2, 1)) },
        { "between diagonal neighbours", g => Drag(g, (0, 0), (1, 1)) },
        { "on one piece", g => Drag(g, (0, 0), (0, 0)) },
        { "two cells apart", g => Drag(g, (0, 0), (2, 1)) },
        { "with a piece that is being cleared", g => { var p = g.PieceAt(0, 0); g.ClearPiece(0, 1); g.SwapPieces(g.PieceAt(1, 1), g.PieceAt(0, 1)); g.SwapPieces(p, g.PieceAt(0, 1)); } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refused_swaps_change_nothing_and_count_no_move(string why, Action<GameGrid> act)
    {
        // The B in the top right corner is the piece that cannot move. In the last case the 45 in
        // column 0 is clearing, and is tried from the right and from above.
        var grid = BoardFixture.Build(["30 20 B", "45 14 30"], out var level);
        act(grid);
        Assert.True(level.Moves == 0, why);
        Assert.True(grid.PieceAt(0, 0).transform.position == new Vector3(grid.GetWorldPosition(0, 0), 0f), why);
        FillTests.AssertCellsHoldTheirPieces(grid);
    }
}
