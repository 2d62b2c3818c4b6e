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

    protected override void Awake()
    {
        var grid = gameGrid;
        var first = grid.GetWorldPosition(0, 0);
        var last = grid.GetWorldPosition(grid.xDim - 1, grid.yDim - 1);
        var pitch = grid.xDim > 1 ? grid.GetWorldPosition(1, 0).X - first.X : 0.75f;
        transform.position = new Vector3((first + last) / 2f, 0f);
        var cells = new Vector2(MathF.Abs(last.X - first.X), MathF.Abs(last.Y - first.Y)) + new Vector2(pitch, pitch);
        GetComponent<SpriteRenderer>()!.size = cells + new Vector2(2f * margin, 2f * margin);
    }
}
