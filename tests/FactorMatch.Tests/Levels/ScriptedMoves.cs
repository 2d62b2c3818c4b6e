using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>Moves a scripted player makes on a real board, dragged with the pointer, each with a known outcome.</summary>
internal static class ScriptedMoves
{
    /// <summary>
    /// Row 0 is made to read 45 49 20 1 with 30 under the 49: swapping the 49 down makes 45 30 20,
    /// a match of three tiles (30 points) that also clears Bubbles at (0, 1) and (2, 1).
    /// </summary>
    public static void Matching(HeadlessHost host, GameGrid grid)
    {
        Settle(host, grid);
        (int x, int y, int number)[] cells = [(0, 0, 45), (1, 0, 49), (2, 0, 20), (3, 0, 1), (1, 1, 30)];
        foreach (var (x, y, number) in cells)
        {
            grid.PieceAt(x, y).ColorComponent!._textNum = number;
        }
        Swap(host, grid, 1, 0, 1, 1);
    }

    /// <summary>Two tiles numbered 1 in the bottom row trade places and glide back: a move without a match.</summary>
    public static void Quiet(HeadlessHost host, GameGrid grid)
    {
        Settle(host, grid);
        var y = grid.yDim - 1;
        grid.PieceAt(2, y).ColorComponent!._textNum = 1;
        grid.PieceAt(3, y).ColorComponent!._textNum = 1;
        Swap(host, grid, 2, y, 3, y);
    }

    // Pieces are dragged where they stand, so glides and the refill finish first.
    private static void Settle(HeadlessHost host, GameGrid grid)
    {
        host.RunUntil(() => !grid.IsFilling, 2000, what: "the refill to settle");
        host.RunFrames(30);
    }

    private static void Swap(HeadlessHost host, GameGrid grid, int x1, int y1, int x2, int y2)
        => host.Drag(grid.PieceAt(x1, y1).transform.position, grid.PieceAt(x2, y2).transform.position);
}
