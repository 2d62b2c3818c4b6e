/*
 * Checks where GridLayout puts its children and where DottedPath draws its dots. The grid test
 * reads the children's positions right after activation, without running a frame. The path test
 * runs one frame and inspects the recorded draw list, using CanvasOf to turn view rectangles back
 * into canvas points and IndexOf to compare drawing order.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class GridAndPathTests : IDisposable
{
    private static readonly Sprite s_dot = new("UI/Dot.png", "/nowhere/Dot.png", 16, 16);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Canvas()
    {
        var canvas = new GameObject("Canvas", isUI: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    [Theory]
    [InlineData(6, new[] { -100f, 150f, 100f, 150f, -100f, 0f, 100f, 0f, -100f, -150f, 100f, -150f }, "three full rows")]
    [InlineData(3, new[] { -100f, 75f, 100f, 75f, 0f, -75f }, "a short last row is centred")]
    [InlineData(1, new[] { 0f, 0f }, "one child in the middle")]
    public void A_grid_centres_its_children_in_rows(int children, float[] centres, string why)
    {
        var grid = new GameObject("Grid", isUI: true);
        grid.transform.SetParent(Canvas().transform, worldPositionStays: false);
        // The grid stays inactive while it is filled and configured, so activating it is what lays
        // out the children with the final columns and step.
        grid.SetActive(false);
        for (var i = 0; i < children; i++)
        {
            // The position 999 is far from any expected centre, so a child that was not placed
            // shows up in the comparison.
            UIBox.Under(grid.transform, $"Cell{i}", new Vector2(999f, 999f), new Vector2(80f, 80f));
        }
        var layout = grid.AddComponent<GridLayout>();
        layout.columns = 2;
        // Three children in two columns need two rows, 150 apart at y 75 and -75. The full row
        // stands at x -100 and 100, and the single child below at 0.
        layout.step = new Vector2(200f, 150f);

        grid.SetActive(true);

        var placed = Enumerable.Range(0, children).SelectMany(i => ((RectTransform)grid.transform.GetChild(i)).anchoredPosition is var p ? new[] { p.X, p.Y } : []);
        Assert.True(centres.SequenceEqual(placed), $"{why}: {string.Join(", ", placed)}");
    }

    [Fact]
    public void A_path_draws_evenly_spaced_dots_between_its_points_short_of_each_under_what_follows()
    {
        var canvas = Canvas();
        var path = new GameObject("Path", isUI: true);
        path.transform.SetParent(canvas.transform, worldPositionStays: false);
        // The legs are 500 and 30 long. Two insets of 50 use up more than the whole second leg.
        var points = new[] { new Vector2(0f, 0f), new Vector2(300f, 400f), new Vector2(300f, 430f) }
            .Select((p, i) => UIBox.Under(canvas.transform, $"Node{i}", p, new Vector2(100f, 100f)).rectTransform).ToArray();
        // The 400 left on the first leg is not a multiple of the spacing of 90, so the gaps widen
        // to 100: four gaps, five dots.
        var dots = path.AddComponent<DottedPath>();
        (dots.points, dots.sprite, dots.dotSize, dots.spacing, dots.inset) = (points, s_dot, 20f, 90f, 50f);

        _host.RunFrame();

        var frame = _host.Backend.LastFrame!;
        var drawn = new List<(Vector2 centre, int index)>();
        // Counts all draw items, not just the dots, so that it can be compared with IndexOf.
        var index = 0;
        foreach (ref readonly var item in frame.Items)
        {
            if (item.Owner == dots)
            {
                Assert.Equal((DrawKind.Sprite, "Dot", 20f), (item.Kind, item.SpriteName!, item.Rect.width));
                drawn.Add((CanvasOf(item.Rect), index));
            }
            index++;
        }
        // The first leg is 500 long: 400 between the insets holds five dots 100 apart; the second, 30 long, none.
        Assert.Equal(5, drawn.Count);
        // The nearest dots lie exactly one inset of 50 from the ends; 49.9 leaves room for
        // rounding.
        Assert.All(drawn, d => Assert.True(Vector2.Distance(d.centre, points[0].anchoredPosition) >= 49.9f && Vector2.Distance(d.centre, points[1].anchoredPosition) >= 49.9f));
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.Equal(100f, Vector2.Distance(drawn[i].centre, drawn[i - 1].centre), 2);
        }
        // The path was added to the canvas before the nodes. A missing node would give -1 and fail
        // here too.
        Assert.True(drawn[^1].index < IndexOf(frame, "Node0"), "the trail draws before the nodes that follow it");
    }

    /// <summary>
    /// Takes the centre of a view rectangle, whose y runs down from the top, to canvas units, whose
    /// origin is the view centre and whose y runs up.
    /// </summary>
    private static Vector2 CanvasOf(RectF view) => new(view.x + (view.width / 2f) - (View.Width / 2f), (View.Height / 2f) - (view.y + (view.height / 2f)));

    private static int IndexOf(DrawList frame, string name)
    {
        var i = 0;
        foreach (ref readonly var item in frame.Items)
        {
            if (item.Name == name)
            {
                return i;
            }
            i++;
        }
        return -1;
    }
}
