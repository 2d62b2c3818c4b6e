using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// The frame behind a level's board: its nine-sliced sprite is sized and placed around the
/// board's cells, whatever size the level gives the board, before the first frame is drawn.
/// </summary>
[RequireComponent(typeof(SpriteRenderer))]
public sealed class BoardFrame : Component
{
    public GameGrid gameGrid = null!;

    /// <summary>World units of frame around the outer cells.</summary>
    public float margin = 0.3f;

    /// <summary>The centre and size of the frame in world units, from the board's cells and the margin.</summary>
    public (Vector2 centre, Vector2 size) Bounds()
    {
        var grid = gameGrid;
        var first = grid.GetWorldPosition(0, 0);
        var last = grid.GetWorldPosition(grid.xDim - 1, grid.yDim - 1);
        var pitch = grid.xDim > 1 ? grid.GetWorldPosition(1, 0).X - first.X : 0.75f;
        var cells = new Vector2(MathF.Abs(last.X - first.X), MathF.Abs(last.Y - first.Y)) + new Vector2(pitch, pitch);
        return ((first + last) / 2f, cells + new Vector2(2f * margin, 2f * margin));
    }

    protected override void Awake()
    {
        var (centre, size) = Bounds();
        transform.position = new Vector3(centre, 0f);
        GetComponent<SpriteRenderer>()!.size = size;
    }
}
