/*
 * Checks that RowLayout places its active items side by side around the centre, with the given
 * spacing, and leaves their y alone. Positions are read after one frame has run.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RowLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Widths of the items, which of them are hidden, and the centres x the shown ones get.
    [Theory]
    [InlineData(new[] { 340f, 340f }, new bool[] { false, false }, new[] { -195f, 195f }, "two buttons, 50 apart, centred")]
    [InlineData(new[] { 340f, 340f }, new bool[] { true, false }, new[] { 0f }, "the first hidden: the second moves to the middle")]
    [InlineData(new[] { 100f, 200f, 300f }, new bool[] { false, true, false }, new[] { -175f, 75f }, "a hidden middle item takes no room")]
    [InlineData(new[] { 100f, 300f }, new bool[] { false, false }, new[] { -175f, 75f }, "unequal widths keep the row, not each item, centred")]
    public void Shown_items_stand_side_by_side_centred_and_keep_their_height(float[] widths, bool[] hidden, float[] centres, string why)
    {
        var row = new GameObject("Row", isUI: true);
        row.AddComponent<Canvas>();
        var items = widths.Select((w, i) =>
        {
            // The x of 999 shows up if an item is not placed, and the y of -200 must survive the
            // layout.
            var item = UIBox.Under(row.transform, $"Item{i}", new Vector2(999f, -200f), new Vector2(w, 140f));
            item.SetActive(!hidden[i]);
            return item.rectTransform;
        }).ToArray();
        var layout = row.AddComponent<RowLayout>();
        layout.items = items;
        layout.spacing = 50f;

        _host.RunFrame();

        var shown = items.Where(i => i.gameObject.activeSelf).ToArray();
        // For widths 100 and 300 the row is 100 + 50 + 300 = 450 wide and starts at -225, so the
        // centres are -175 and 75.
        Assert.True(centres.SequenceEqual(shown.Select(i => i.anchoredPosition.X)), why);
        // Hidden items are included: their y must not change either.
        Assert.All(items, i => Assert.Equal(-200f, i.anchoredPosition.Y));
    }
}
