namespace Match3;

/// <summary>
/// Hears what happens on a board, for what the player sees and hears beyond the rules: the press,
/// the neighbour under the pointer, each matched line, refused swaps and every piece that clears.
/// Called inside the board's own operations; an observer changes nothing on the board.
/// </summary>
public interface IBoardObserver
{
    void OnPiecePressed(GamePiece piece);

    void OnPieceEntered(GamePiece piece);

    /// <summary>The pointer let go; a swap it set off has already been tried.</summary>
    void OnPieceReleased();

    /// <summary>
    /// A swap found a line and is about to clear it: <paramref name="moved"/> stands at (x, y) and
    /// <paramref name="match"/> lists the moved tile first, then each side nearest first (left, right, up, down).
    /// The list is the board's own and is reused: read it during the call, copy what you keep.
    /// </summary>
    void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match);

    /// <summary>A swap that matched nothing: both pieces glide out and back.</summary>
    void OnSwapRefused(GamePiece piece1, GamePiece piece2);

    /// <summary>A piece started clearing; it still stands where it was and keeps its components.</summary>
    void OnPieceCleared(GamePiece piece);

    /// <summary>The level has counted a swap as a move (matched or not); the grid already holds the pieces where the swap left them.</summary>
    void OnMoveCounted()
    {
    }
}
