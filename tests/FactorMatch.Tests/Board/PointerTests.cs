/*
 * Drags the pointer from one tile to the next and expects the same swap and match as through the
 * grid's own press, enter and release calls.
 */
using System.Numerics;
using Engine;

namespace FactorMatch.Tests.Board;

public sealed class PointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Dragging_one_tile_onto_its_neighbour_swaps_them()
    {
        // The drag is given in world positions, so the scene gets a camera to relate them to the
        // pointer.
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 6f;
        var grid = BoardFixture.Build(["45 20 30 21", "14 16 14 16"], out var level);
        _host.RunUntil(() => !grid.IsFilling, 60);
        var twenty = grid.PieceAt(1, 0);

        _host.Drag(new Vector3(grid.GetWorldPosition(1, 0), 0f), new Vector3(grid.GetWorldPosition(2, 0), 0f));

        Assert.Equal(1, level.Moves);
        // The row becomes 45 30 20 21: 20 and 30 share 5 and 10, 5 also divides 45, and 21 shares
        // nothing with 20.
        Assert.Equal("20 30 45", BoardFixture.Numbers(level.Cleared));
        Assert.Equal((2, 0), (twenty.X, twenty.Y));
    }
}
