/*
 * Covers how pieces leave the board through GameGrid.ClearPiece and how set-up puts the first ones
 * on it. Boards are written as rows of text, built by BoardFixture and read back with Describe,
 * while RecordingLevel keeps the cleared pieces in order. The set-up tests instead take an unwoken
 * grid, change its fields and then activate it, because activation is what runs the set-up.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

public sealed class ClearTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Clearing_scores_the_piece_leaves_an_Empty_piece_and_parks_it_after_its_animation()
    {
        var grid = BoardFixture.Build(["10 20", "30 40"], out var level);
        var piece = grid.PieceAt(1, 0);
        Assert.True(grid.ClearPiece(1, 0));
        // The first call already left an Empty piece in the cell, so a second clear finds nothing
        // to take and must not score again.
        Assert.False(grid.ClearPiece(1, 0));
        Assert.Equal(["10 .", "30 40"], BoardFixture.Describe(grid));
        Assert.Equal([piece], level.Cleared);
        Assert.True(piece.ClearableComponent!.IsBeingCleared);
        // The two checks bracket the end of the clear animation: the piece is still shown after 14
        // frames and is inactive by frame 17.
        _host.RunFrames(14);
        Assert.True(piece.gameObject.activeSelf);
        _host.RunFrames(3);
        // Kept inactive under the board for the fill to hand out again.
        Assert.False(piece.gameObject.activeSelf);
        Assert.False(piece.ClearableComponent.IsBeingCleared);
    }

    [Fact]
    public void Bubbles_beside_a_cleared_piece_go_with_it_but_clear_no_further_bubbles()
    {
        // Clearing the 30 at (1, 1) takes the bubbles at its left, right and below. The bubble at
        // (1, 3) touches only the cleared bubble at (1, 2), so it stays.
        var grid = BoardFixture.Build(["10 10 10", "B 30 B", "10 B 10", "10 B 10"], out var level);
        Assert.True(grid.ClearPiece(1, 1));
        Assert.Equal("30 B B B", BoardFixture.Numbers(level.Cleared));
        Assert.Equal(["10 10 10", ". . .", "10 . 10", "10 B 10"], BoardFixture.Describe(grid));
        // Skip(1) drops the 30 itself; the bubbles then follow in the order left, right, below.
        Assert.Equal([(0, 1), (2, 1), (1, 2)], level.Cleared.Skip(1).Select(p => (p.X, p.Y)));
    }

    [Fact]
    public void A_row_piece_sweeps_its_row_and_a_column_piece_in_it_sweeps_its_column()
    {
        var grid = BoardFixture.Build(["10 11 12 13", "14 R 15 C", "16 B 17 18", "19 20 B 21"], out var level);
        Assert.True(grid.ClearPiece(1, 1));
        // R takes 14, 15 and C from its row, then C takes 13, 18 and 21 from its column. The
        // bubbles come last: (1, 2) lies under R and (2, 3) lies beside the 21.
        Assert.Equal("R 14 15 C 13 18 21 B B", BoardFixture.Numbers(level.Cleared));
        Assert.Equal(["10 11 12 .", ". . . .", "16 . 17 .", "19 20 . ."], BoardFixture.Describe(grid));
        FillTests.AssertCellsHoldTheirPieces(grid);
    }

    [Fact]
    public void A_matching_swap_through_a_line_piece_sweeps_the_line_and_skips_what_it_took()
    {
        var grid = BoardFixture.Build(["14 14 14 14", "20 30 45 R", "14 14 14 14"], out var level);
        // The row becomes 30 20 45 R. The 30 and 45 around the moved 20 are both multiples of 5,
        // as it is, so the swap matches and counts as a move.
        grid.SwapPieces(grid.PieceAt(0, 1), grid.PieceAt(1, 1));
        Assert.Equal(1, level.Moves);
        // Four cells give exactly four clears, so a piece taken by both the match and the sweep is
        // scored once.
        Assert.Equal(4, level.Cleared.Count);
        Assert.Equal(1, level.Cleared.Count(p => p.Type == PieceType.RowClear));
        Assert.Equal(". . . .", BoardFixture.Describe(grid)[1]);
    }

    [Fact]
    public void Pieces_of_a_kind_are_listed_column_by_column_top_to_bottom()
    {
        var grid = BoardFixture.Build(["B 10 B", "10 B 10", "B 10 10"]);
        Assert.Equal([(0, 0), (0, 2), (1, 1), (2, 0)], grid.GetPiecesOfType(PieceType.Bubble).Select(p => (p.X, p.Y)));
        Assert.Empty(BoardFixture.Build(["10 10"]).GetPiecesOfType(PieceType.Bubble));
    }

    [Fact]
    public void Set_up_places_initial_pieces_in_order_and_skips_those_off_the_board()
    {
        var level = new GameObject("Level").AddComponent<RecordingLevel>();
        var grid = BoardFixture.Unwoken(2, 2, level);
        // No Rainbow template: the only Rainbow entry lies off the board, so none is needed.
        grid.piecePrefabs = [.. grid.piecePrefabs.Where(p => p.type != PieceType.Rainbow), new PiecePrefab { type = PieceType.Bubble, prefab = BoardFixture.Empty }];
        // Entries are applied in list order, so the RowClear replaces the Bubble at (0, 0). On a
        // 2x2 board, x = 2, y = -1 and y = 2 are outside and are passed over without an error.
        grid.initialPieces =
        [
            new() { type = PieceType.Bubble, x = 0, y = 0 },
            new() { type = PieceType.RowClear, x = 0, y = 0 },
            new() { type = PieceType.Bubble, x = 2, y = 0 },
            new() { type = PieceType.Bubble, x = 1, y = -1 },
            new() { type = PieceType.Rainbow, x = 0, y = 2 },
            new() { type = PieceType.Bubble, x = 1, y = 1 },
        ];
        grid.gameObject.SetActive(true);
        Assert.Equal(["R .", ". B"], BoardFixture.Describe(grid));
        // The first template given for Bubble wins over the later one.
        Assert.NotNull(grid.PieceAt(1, 1).ClearableComponent);
        var pieces = new List<GamePiece>();
        grid.gameObject.GetComponentsInChildren(pieces);
        // Three entries land on the board and two cells stay Empty, which makes five pieces for
        // four cells: the Bubble that the RowClear replaced is still counted.
        Assert.Equal(5, pieces.Count);
    }

    /// <summary>
    /// Empty and Normal are required although no initial piece asks for them; ColumnClear is
    /// required here because of the entry at (0, 0).
    /// </summary>
    [Theory]
    [InlineData(PieceType.Empty)]
    [InlineData(PieceType.Normal)]
    [InlineData(PieceType.ColumnClear)]
    public void Set_up_without_a_needed_template_names_the_kind(PieceType missing)
    {
        var level = new GameObject("Level").AddComponent<RecordingLevel>();
        var grid = BoardFixture.Unwoken(2, 2, level);
        grid.piecePrefabs = [.. grid.piecePrefabs.Where(p => p.type != missing)];
        grid.initialPieces = [new() { type = PieceType.ColumnClear, x = 0, y = 0 }];
        // Set-up runs inside SetActive, so its exception surfaces from that call.
        var e = Assert.Throws<InvalidOperationException>(() => grid.gameObject.SetActive(true));
        Assert.Equal($"GameGrid 'Board': no piece template for {missing}", e.Message);
    }
}
