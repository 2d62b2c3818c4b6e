/*
 * Folds the grid's dimensions, then its cells row by row, through Mix into one number, which
 * LevelAttempt stores with each counted move.
 */
namespace Match3;

/// <summary>A fingerprint of a board: its size and, cell by cell, the piece kind, colour and number (64-bit FNV-1a).</summary>
public static class BoardHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(GameGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var hash = Offset;
        hash = Mix(hash, grid.xDim);
        hash = Mix(hash, grid.yDim);
        // Replay files keep these hashes, so another cell or field order would no longer match
        // them.
        for (var y = 0; y < grid.yDim; y++)
        {
            for (var x = 0; x < grid.xDim; x++)
            {
                var piece = grid.PieceAt(x, y);
                hash = Mix(hash, (int)piece.Type);
                var color = piece.ColorComponent;
                // Without a colour component, -1 goes in twice, so each cell still adds three
                // values.
                hash = Mix(hash, color == null ? -1 : (int)color.Color);
                hash = Mix(hash, color == null ? -1 : color._textNum);
            }
        }
        return hash;
    }

    private static ulong Mix(ulong hash, int value)
    {
        for (var i = 0; i < 4; i++)
        {
            // Low byte first: 258 enters as 2, 1, 0, 0, and -1 as four 255s; the product relies on
            // wrapping at 64 bits.
            hash = (hash ^ (byte)(value >> (8 * i))) * Prime;
        }
        return hash;
    }
}
