/*
 * Plays 40 pseudo-random swaps on a random board for each of eight seeds, many of them while
 * pieces are still falling, and checks after each move that every cell agrees with its piece about
 * where that piece stands. The seed feeds both the shared generator and the local one. Once the
 * moves are over, the host runs until the board stops filling, and FillTests checks the settled
 * state.
 */
using Engine;

namespace FactorMatch.Tests.Board;

public sealed class BoardPropertyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    [InlineData(6UL)]
    [InlineData(7UL)]
    [InlineData(8UL)]
    public void Random_swaps_during_fills_leave_every_cell_with_one_piece_on_it(ulong seed)
    {
        GameRandom.SeedShared(seed);
        var rng = new GameRandom(seed * 7919);
        var (xDim, yDim) = (rng.Range(3, 9), rng.Range(3, 9));
        var rows = new string[yDim];
        for (var y = 0; y < yDim; y++)
        {
            var cells = new string[xDim];
            for (var x = 0; x < xDim; x++)
            {
                // Four of the twelve values give a bubble, a line piece or a hole; the other eight
                // give a 10, so matches are frequent.
                cells[x] = rng.Range(0, 12) switch
                {
                    0 => "B",
                    1 => "R",
                    2 => "C",
                    3 => ".",
                    _ => "10",
                };
            }
            rows[y] = string.Join(' ', cells);
        }
        var grid = BoardFixture.Build(rows, out var level);

        for (var move = 0; move < 40; move++)
        {
            var (x, y) = (rng.Range(0, xDim), rng.Range(0, yDim));
            var (nx, ny) = rng.Range(0, 2) == 0 ? (x + 1, y) : (x, y + 1);
            if (nx < xDim && ny < yDim)
            {
                grid.PressPiece(grid.PieceAt(x, y));
                grid.EnterPiece(grid.PieceAt(nx, ny));
                grid.ReleasePiece();
            }
            // Zero to 14 frames pass between moves, so the next swap can land in the middle of a
            // fill step, a glide or a clear.
            _host.RunFrames(rng.Range(0, 15));
            FillTests.AssertCellsHoldTheirPieces(grid);
        }

        _host.RunUntil(() => !grid.IsFilling, 2000, what: "fills settle");
        // Pieces can still be gliding when IsFilling turns false, and AssertSettled compares exact
        // positions.
        _host.RunFrames(40);
        FillTests.AssertSettled(grid);
        Assert.True(level.Moves > 0);
    }
}
