namespace Engine.Tests.Platform;

public sealed class DrawPlanTests
{
    private static int[] Plan(RectF[] bounds, uint[] textures)
    {
        var order = new int[bounds.Length];
        new BatchPlanner().Plan(bounds, textures, order);
        return order;
    }

    private static RectF Tile(int column, int row) => new(column * 10f, row * 10f, 10f, 10f);

    [Fact]
    public void Apart_items_group_by_texture_while_overlapping_ones_keep_drawing_order()
    {
        // Touching tiles on a backdrop, each with a label on top: tiles gather by texture, labels after their tiles.
        var bounds = new[] { new RectF(0, 0, 40, 10), Tile(0, 0), Tile(1, 0), Tile(2, 0), Tile(3, 0), new(2, 2, 6, 6), new(12, 2, 6, 6) };
        var textures = new uint[] { 9, 1, 2, 1, 2, 5, 5 };
        Assert.Equal([0, 1, 3, 2, 4, 5, 6], Plan(bounds, textures));

        // A panel's child over it, another panel over both, then one more child: nothing may jump the second panel.
        var stacked = new[] { new RectF(0, 0, 20, 20), new(2, 2, 4, 4), new(0, 0, 20, 20), new(8, 8, 4, 4) };
        Assert.Equal([0, 1, 2, 3], Plan(stacked, [1, 2, 1, 2]));

        // A later same-texture item that overlaps an item of another texture stays behind it.
        var blocked = new[] { Tile(0, 0), new(5, 0, 10, 10), Tile(1, 0) };
        Assert.Equal([0, 1, 2], Plan(blocked, [1, 2, 1]));

        // Overlapping items of one texture share a layer: a label's outline and its glyphs, then the next tile.
        var outlined = new[] { Tile(0, 0), new(2, 2, 6, 6), new(3, 3, 6, 6), Tile(3, 0), new(32, 2, 6, 6) };
        Assert.Equal([0, 3, 1, 2, 4], Plan(outlined, [1, 5, 5, 1, 5]));
    }

    [Fact]
    public void A_pile_deeper_than_a_cell_remembers_still_keeps_every_overlapping_pair_in_order()
    {
        // Many small items in one cell, alternating textures, each overlapping the one before: no reordering may cross a pair.
        const int n = 200;
        var bounds = new RectF[n];
        var textures = new uint[n];
        for (var i = 0; i < n; i++)
        {
            bounds[i] = new RectF(i % 2 == 0 ? 1f : 3f, 1f + (i * 0.1f), 4f, 4f);
            textures[i] = (uint)(1 + (i % 3));
        }
        var order = Plan(bounds, textures);
        var position = new int[n];
        for (var p = 0; p < n; p++)
        {
            position[order[p]] = p;
        }
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < i; j++)
            {
                var overlap = bounds[i].x < bounds[j].xMax && bounds[j].x < bounds[i].xMax && bounds[i].y < bounds[j].yMax && bounds[j].y < bounds[i].yMax;
                Assert.False(overlap && position[j] > position[i], $"item {j} must stay below item {i}");
            }
        }
        Assert.Equal(Enumerable.Range(0, n), order.Order());
    }
}
