using Engine;

namespace Match3;

/// <summary>
/// Draws a number tile's sprite and number together, one tile after another, so that a tile
/// crossing another covers that one's number too instead of both numbers showing above both
/// sprites. Each cell has its own pair of sorting orders from <see cref="baseOrder"/> up; a tile
/// being cleared draws above every cell, as it pops out of the board.
/// </summary>
public class TileSorting : Component
{
    /// <summary>The order of the top-left cell's sprite; its number draws one above.</summary>
    public int baseOrder = 100;

    /// <summary>The order of the top-left cell's sprite while its tile is being cleared.</summary>
    public int clearingOrder = 600;

    private GamePiece _piece = null!;
    private SpriteRenderer? _sprite;
    private TextMesh? _text;
    private int _order;

    protected override void Awake()
    {
        _piece = GetComponent<GamePiece>()
            ?? throw new InvalidOperationException($"'{name}': tile sorting needs a GamePiece on the same object.");
        _sprite = transform.Find("piece")?.gameObject.GetComponent<SpriteRenderer>();
        _text = transform.Find("text")?.gameObject.GetComponent<TextMesh>();
    }

    // Until the tile has a cell (a new tile's first frame, in the spawn row) it draws just below
    // every placed tile, sharing no tile's orders; a tile its board reuses starts so again.
    protected override void OnEnable() => Apply(baseOrder - 2);

    protected override void Update()
    {
        var grid = _piece.GameGridRef;
        var cell = (Math.Clamp(_piece.Y, 0, grid.yDim - 1) * grid.xDim) + Math.Clamp(_piece.X, 0, grid.xDim - 1);
        var order = (_piece.ClearableComponent is { IsBeingCleared: true } ? clearingOrder : baseOrder) + (2 * cell);
        if (order != _order)
        {
            Apply(order);
        }
    }

    private void Apply(int order)
    {
        _order = order;
        if (_sprite != null)
        {
            _sprite.sortingOrder = order;
        }
        if (_text != null)
        {
            _text.sortingOrder = order + 1;
        }
    }
}
