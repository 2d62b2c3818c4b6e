using Engine;
using FactorMatch.Tests.Board;
using Match3;

namespace FactorMatch.Tests.Screens;

/// <summary>
/// The worked examples the description draws as tiles are what the board does: each row is played
/// on a board of its own, the ringed tile swapped into its place, and exactly the tiles drawn at
/// full strength clear.
/// </summary>
public sealed class DescriptionExampleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Example1")]
    [InlineData("Example2")]
    public void A_worked_example_clears_what_it_shows(string example)
    {
        var panel = HeadlessHost.Instantiate(PanelKeys.ProjectDescription);
        var row = panel.transform.Find("Content")!.Find(example)!;
        var tiles = new List<(float x, int number, bool clears)>();
        var ringX = float.NaN;
        for (var c = 0; c < row.childCount; c++)
        {
            var child = row.GetChild(c);
            var rect = (RectTransform)child;
            if (child.Find("Number")?.gameObject.GetComponent<Text>() is { } number)
            {
                tiles.Add((rect.anchoredPosition.X, int.Parse(number.text, System.Globalization.CultureInfo.InvariantCulture), child.gameObject.GetComponent<Image>()!.color.a > 0.99f));
            }
            else if (child.name == "Moved")
            {
                ringX = rect.anchoredPosition.X;
            }
        }
        tiles.Sort((a, b) => a.x.CompareTo(b.x));
        var moved = tiles.FindIndex(t => MathF.Abs(t.x - ringX) < 1f);
        Assert.True(tiles.Count >= 3 && moved >= 0, $"{example}: {tiles.Count} tiles, the ring over none of them");

        // The ringed number waits below its place, under 49, which relates to nothing here; 16 and 18 beside it share only 2.
        var top = tiles.Select((t, i) => i == moved ? "49" : t.number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var below = tiles.Select((t, i) => i == moved ? t.number.ToString(System.Globalization.CultureInfo.InvariantCulture) : (i % 2 == 0 ? "16" : "18"));
        var grid = BoardFixture.Build([string.Join(' ', top), string.Join(' ', below)], out var level);
        var pieces = tiles.Select((_, i) => i == moved ? grid.PieceAt(moved, 1) : grid.PieceAt(i, 0)).ToList();
        grid.PressPiece(grid.PieceAt(moved, 1));
        grid.EnterPiece(grid.PieceAt(moved, 0));
        grid.ReleasePiece();

        var cleared = pieces.Select(p => level.Cleared.Contains(p)).ToList();
        Assert.Equal(tiles.Select(t => t.clears).ToList(), cleared);
        Assert.Equal(tiles.Count(t => t.clears), level.Cleared.Count);
    }
}
