using System.Numerics;

namespace Match3;

public partial class GameGrid
{
    // Pieces that left the board wait here, inactive under it, by kind, to be handed out again: a
    // swap and its fill then build no objects, so play allocates nothing and never waits on a build.
    private readonly Stack<GamePiece>[] _spare = NewSpares();

    /// <summary>Pieces of a kind the board keeps for reuse; for tests and benchmarks.</summary>
    internal int SpareCount(PieceType type) => _spare[(int)type].Count;

    private static Stack<GamePiece>[] NewSpares()
    {
        var spare = new Stack<GamePiece>[(int)PieceType.Count];
        for (var i = 0; i < spare.Length; i++)
        {
            spare[i] = new Stack<GamePiece>(16);
        }
        return spare;
    }

    /// <summary>
    /// Takes a piece off the board for good (its cell already holds another): it is parked, inactive,
    /// and handed out again as a new piece of its kind. Whoever still holds it sees it inactive.
    /// </summary>
    internal void Recycle(GamePiece piece)
    {
        piece.gameObject.SetActive(false);
        piece.ClearableComponent?.Renew();
        _spare[(int)piece.Type].Push(piece);
    }

    private GamePiece Instantiate(PieceType type, int x, int y)
    {
        var position = new Vector3(GetWorldPosition(x, y), 0f);
        if (_spare[(int)type].TryPop(out var spare))
        {
            spare.transform.position = position;
            spare.gameObject.SetActive(true);
            _rehearsal?.Taken.Add(spare);
            return spare;
        }
        var obj = _piecePrefabDict[type].Instantiate(position, transform);
        var piece = obj.GetComponent<GamePiece>()
            ?? throw new InvalidOperationException($"GameGrid '{name}': the template for {type} makes no GamePiece");
        _rehearsal?.Taken.Add(piece);
        return piece;
    }

    // Built while the level loads, not during the first fill and swaps: a tile for every cell, and
    // as many more as a few full rows dropping in while cleared tiles still play their animation,
    // and Empty pieces for their holes.
    private void Prebuild()
    {
        Prebuild(PieceType.Normal, (xDim * yDim) + (3 * xDim));
        Prebuild(PieceType.Empty, 2 * xDim);
    }

    private void Prebuild(PieceType type, int count)
    {
        var template = _piecePrefabDict[type];
        var position = new Vector3(GetWorldPosition(0, -1), 0f);
        for (var i = 0; i < count; i++)
        {
            var piece = template.Instantiate(position, transform).GetComponent<GamePiece>()
                ?? throw new InvalidOperationException($"GameGrid '{name}': the template for {type} makes no GamePiece");
            piece.Init(0, -1, this, type);
            Recycle(piece);
        }
    }
}
