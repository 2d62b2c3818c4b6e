using Raylib_cs;

namespace Engine.Tests.Platform;

public sealed class DrawPlanTests
{
    private static int[] Plan(Rectangle[] bounds, uint[] textures)
    {
        var depth = new int[bounds.Length];
        var order = new int[bounds.Length];
        RaylibRenderer.PlanOrder(bounds, textures, depth, order);
        return order;
    }

    private static Rectangle Tile(int column, int row) => new(column * 10f, row * 10f, 10f, 10f);

    [Fact]
    public void Apart_items_group_by_texture_while_overlapping_ones_keep_drawing_order()
    {
        // Touching tiles on a backdrop, each with a label on top: tiles gather by texture, labels after their tiles.
        var bounds = new[] { new Rectangle(0, 0, 40, 10), Tile(0, 0), Tile(1, 0), Tile(2, 0), Tile(3, 0), new(2, 2, 6, 6), new(12, 2, 6, 6) };
        var textures = new uint[] { 9, 1, 2, 1, 2, 5, 5 };
        Assert.Equal([0, 1, 3, 2, 4, 5, 6], Plan(bounds, textures));

        // A panel's child over it, another panel over both, then one more child: nothing may jump the second panel.
        var stacked = new[] { new Rectangle(0, 0, 20, 20), new(2, 2, 4, 4), new(0, 0, 20, 20), new(8, 8, 4, 4) };
        Assert.Equal([0, 1, 2, 3], Plan(stacked, [1, 2, 1, 2]));

        // A later same-texture item that overlaps an item of another texture stays behind it.
        var blocked = new[] { Tile(0, 0), new(5, 0, 10, 10), Tile(1, 0) };
        Assert.Equal([0, 1, 2], Plan(blocked, [1, 2, 1]));
    }
}
