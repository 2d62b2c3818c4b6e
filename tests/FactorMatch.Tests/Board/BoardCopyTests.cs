/*
 * Plays seeded headless levels and holds BoardCopy to the live grid move by move. On each move the
 * copy is reloaded from a board at rest, its verdict on neighbouring pairs is compared with the
 * grid's own list of swaps, and one listed swap is made through the pointer calls. ClearCounter,
 * observing the grid, adds up the points that the copy's prediction must equal.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>A detached copy of the cells answers as the board: the same swaps stand, and a swap is worth what the board then clears.</summary>
public sealed class BoardCopyTests
{
    [Theory]
    [InlineData("Level5")] // Bubbles beside the lines
    [InlineData("Level8")] // row and column pieces among them
    public void The_copy_lists_the_boards_swaps_and_scores_each_as_the_board_clears_it(string scene)
    {
        using var host = GameSetUp.Headless(null, seed: 5);
        host.LoadScene(scene);
        var grid = GameObject.FindFirstObjectByType<Match3.Level>()!.gameGrid;
        var counter = new ClearCounter();
        grid.AddObserver(counter);
        host.RunUntil(() => !grid.IsFilling, 200, 0.2f, "the fill");
        var copy = new BoardCopy(grid);
        var swaps = new List<MatchingSwap>();
        for (var move = 0; move < 12 && !grid.IsGameOver; move++)
        {
            host.RunUntil(() => !grid.IsFilling, 200, 0.2f, "the fill");
            copy.Load(grid);
            Assert.True(grid.GetMatchingSwaps(swaps) > 0, $"move {move}: nothing matches");
            for (var x = 0; x < grid.xDim; x++)
            {
                for (var y = 0; y < grid.yDim; y++)
                {
                    // Only the right and lower neighbours are tried, so a pair comes up once, from
                    // its left or upper cell. The grid must list its pieces in that order too: a
                    // pair listed the other way round would count as unlisted.
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                    {
                        if (nx < grid.xDim && ny < grid.yDim)
                        {
                            var listed = swaps.Exists(s => s.piece1 == grid.PieceAt(x, y) && s.piece2 == grid.PieceAt(nx, ny));
                            Assert.True(listed == copy.Matches(x, y, nx, ny), $"move {move}: ({x},{y})-({nx},{ny}) listed {listed}");
                        }
                    }
                }
            }
            // Varies the choice from move to move: with five swaps listed, move 3 takes index 21 %
            // 5 = 1.
            var swap = swaps[move * 7 % swaps.Count];
            var predicted = copy.Gain(swap.piece1.X, swap.piece1.Y, swap.piece2.X, swap.piece2.Y);
            // The gain is computed before the press, while copy and board still agree, and the
            // count restarts so that clears during the last fill don't add to it. No frame runs
            // before the comparison, which keeps later falls out.
            counter.Points = 0;
            grid.PressPiece(swap.piece1);
            grid.EnterPiece(swap.piece2);
            grid.ReleasePiece();
            Assert.Equal(predicted, counter.Points);
        }
    }

    [Fact]
    public void A_copy_refuses_a_board_of_another_size()
    {
        using var host = GameSetUp.Headless(null);
        host.LoadScene("Level1");
        var small = GameObject.FindFirstObjectByType<Match3.Level>()!.gameGrid;
        var copy = new BoardCopy(small);
        host.LoadScene("Level7");
        host.RunFrames(1);
        var large = GameObject.FindFirstObjectByType<Match3.Level>()!.gameGrid;

        Assert.Throws<ArgumentException>(() => copy.Load(large));
    }

    private sealed class ClearCounter : IBoardObserver
    {
        public int Points { get; set; }

        public void OnPieceCleared(GamePiece piece) => Points += piece.score;

        public void OnPiecePressed(GamePiece piece) { }

        public void OnPieceEntered(GamePiece piece) { }

        public void OnPieceReleased() { }

        public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match) { }

        public void OnSwapRefused(GamePiece piece1, GamePiece piece2) { }
    }
}
