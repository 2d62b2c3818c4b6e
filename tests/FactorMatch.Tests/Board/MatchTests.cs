/*
 * Pins the rules of GameGrid.GetMatch, which looks for a line through a tile at a given cell
 * without changing the board. From the moved tile it walks outwards on both sides and returns the
 * moved tile first, then the pieces gathered, or null when too few relate.
 */
using Engine;

namespace FactorMatch.Tests.Board;

public sealed class MatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The factors shared by the moved tile and its direct neighbour decide how far that side goes.
    /// For 30 45 36 they are 5 and 15; 36 is divisible by neither, so the walk ends with two tiles,
    /// one short of a match, though 30 and 36 share 6. Results list the moved tile, then the left
    /// or upper side outwards, then the other side.
    /// </summary>
    public static TheoryData<string, string[], int, int, string> Cases => new()
    {
        { "both sides gate their walk; 21 stops the right side", ["45 30 20 21"], 1, 0, "30 45 20" },
        { "the neighbour's factors, not the moved tile's, decide: 36 stops", ["30 45 36"], 0, 0, "none" },
        { "factor 4 carries 44, 16, 24 and stops at 25", ["36 44 16 24 25"], 0, 0, "36 44 16 24" },
        { "14 and 16 share only 2, which is not a factor", ["14 16 32"], 0, 0, "none" },
        { "an obstacle neighbour shuts its side", ["15 45 B 30 60"], 3, 0, "none" },
        { "an Empty neighbour shuts its side", ["15 45 . 30 60"], 3, 0, "none" },
        { "the same row without the gap matches", ["15 45 45 30 60"], 3, 0, "30 45 45 15 60" },
        { "a column arm of two joins the row", [". 20 .", "45 30 20", ". 40 ."], 1, 1, "30 45 20 20 40" },
        { "a column arm of one does not", [". 20 .", "45 30 20", ". 21 ."], 1, 1, "30 45 20" },
        { "a row of two falls back to the column, without its sides", [". 45 .", "20 30 .", ". 15 ."], 1, 1, "30 45 15" },
        { "a line piece matches by its number", ["30 R 20"], 0, 0, "30 R 20" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Moved_tile_matches_lines_its_neighbours_gate(string why, string[] rows, int x, int y, string expected)
    {
        var grid = BoardFixture.Build(rows);
        Assert.True(expected == BoardFixture.Numbers(grid.GetMatch(grid.PieceAt(x, y), x, y)), why);
    }

    [Fact]
    public void Pieces_that_are_no_number_tiles_never_match()
    {
        var grid = BoardFixture.Build(["B 30 30", "30 . ."]);
        Assert.Null(grid.GetMatch(grid.PieceAt(0, 0), 0, 0));
        Assert.Null(grid.GetMatch(grid.PieceAt(1, 1), 1, 1));
    }

    [Fact]
    public void A_column_of_99_tiles_takes_the_first_related_row_beside_it()
    {
        var rows = new string[99];
        for (var y = 0; y < rows.Length; y++)
        {
            // Row 50 alone has side tiles that relate to 30; 14 shares no table factor with it.
            rows[y] = y == 50 ? "45 30 60" : "14 30 14";
        }
        var grid = BoardFixture.Build(rows);
        var match = grid.GetMatch(grid.PieceAt(1, 0), 1, 0)!;
        // The 99 tiles of the column come first, then the 45 and 60 beside row 50, in places 99
        // and 100.
        Assert.Equal(101, match.Count);
        Assert.Equal((45, 60), (match[99].ColorComponent!._textNum, match[100].ColorComponent!._textNum));
    }
}
