/*
 * Checks that a WorldClip cuts both the drawing and the pointer input of the objects under it. The
 * constructor makes a camera and a board two units square at the origin, and Tile hangs one-unit
 * sprites on it at world positions. Tests then either run a frame and read the draw list, or send
 * pointer events, flush them and read a Presses counter. View y grows downwards, so a tile higher
 * in the world has a smaller y.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A board clipped to its cells: tiles falling in from above show and take the pointer only inside.</summary>
public sealed class WorldClipTests : IDisposable
{
    private static readonly Sprite s_tile = new("Tiles/Tile.png", "/nowhere/Tile.png", 100, 100);
    private readonly HeadlessHost _host = new();
    private readonly GameObject _board;

    public WorldClipTests()
    {
        // An orthographic size of 5: 192 view pixels a unit, world (0, 0) at view (540, 960).
        new GameObject("Camera").AddComponent<Camera>();
        _board = new GameObject("Board");
        // Centred on the board, the clip covers world -1 to 1 on both axes, which is 384 view
        // pixels each way.
        _board.AddComponent<WorldClip>().size = new Vector2(2f, 2f);
    }

    public void Dispose() => _host.Dispose();

    private GameObject Tile(string name, Vector2 at, int order = 0, Transform? parent = null)
    {
        var o = new GameObject(name);
        o.transform.SetParent(parent ?? _board.transform);
        // Set after parenting and in world space, so a tile under the lens is still placed from
        // the world's origin.
        o.transform.position = new Vector3(at, 0f);
        o.AddComponent<SpriteRenderer>().sprite = s_tile;
        o.GetComponent<SpriteRenderer>()!.sortingOrder = order;
        return o;
    }

    /// <summary>
    /// Counts presses that reach the object, so a test can tell a blocked press from a delivered
    /// one.
    /// </summary>
    private sealed class Presses : Component, IPointerPressedHandler
    {
        public int count;

        public void OnPointerPressed() => count++;
    }

    [Fact]
    public void Clipped_tiles_draw_cut_to_the_board_and_a_tile_wholly_outside_draws_nothing()
    {
        Tile("Inside", new Vector2(-0.5f, -0.5f));
        // Spans y 0.75 to 1.75 against the board's top edge at 1, so a quarter unit, 48 pixels,
        // shows.
        Tile("Entering", new Vector2(0.5f, 1.25f));
        // Spans y 2 to 3, wholly above the board.
        Tile("Above", new Vector2(0.5f, 2.5f));
        var frame = new GameObject("Frame");
        frame.AddComponent<SpriteRenderer>().sprite = s_tile;
        frame.GetComponent<SpriteRenderer>()!.sortingOrder = 5;
        var lens = new GameObject("Lens");
        lens.transform.SetParent(_board.transform);
        lens.transform.position = new Vector3(0.5f, 0.5f, 0f);
        // Covers 0 to 1 on both axes, inside the board, so intersecting the two clips gives the
        // lens's own rectangle.
        lens.AddComponent<WorldClip>().size = new Vector2(1f, 1f);
        Tile("UnderLens", new Vector2(0.5f, 0.5f), parent: lens.transform);

        _host.RunFrame();
        var list = _host.Backend.LastFrame!;
        var names = new List<string>();
        foreach (ref readonly var item in list.Items)
        {
            names.Add(item.Kind == DrawKind.Clip ? (item.Clipped ? "clip:" : "unclip:") + item.Name : item.Name);
        }
        // The lens's clip takes over from the board's without an unclip between them, and a single
        // unclip ends the clipping before Frame, which is not under the board.
        Assert.Equal(["clip:Board", "Inside", "Entering", "clip:Lens", "UnderLens", "unclip:Lens", "Frame"], names);
        var board = new RectF(540f - 192f, 960f - 192f, 384f, 384f);
        var entering = list.ItemsOf("Entering").Single();
        Assert.Equal((true, board), (entering.Clipped, entering.ClipRect));
        Assert.Equal(new RectF(540f, 960f - 192f, 192f, 48f), entering.VisibleRect);
        Assert.Equal(new RectF(540f, 960f - 192f, 192f, 192f), list.ItemsOf("UnderLens").Single().ClipRect);
        Assert.False(list.ItemsOf("Frame").Single().Clipped);

        // One axis at zero is enough to empty the clip, and then the whole branch leaves the list.
        _board.GetComponent<WorldClip>()!.size = new Vector2(2f, 0f);
        _host.RunFrame();
        Assert.Empty(_host.Backend.LastFrame!.ItemsOf(_board, includeChildren: true));
    }

    [Fact]
    public void A_label_left_out_keeps_the_glyphs_of_the_labels_before_it()
    {
        // A tile just spawned above the board, and a blank label, come between labels that show.
        var labels = new (string name, Vector2 at, string text)[]
        {
            ("Resting", new Vector2(-0.5f, 0.5f), "12"),
            ("Spawned", new Vector2(0.5f, 2.5f), "34"),
            ("Blank", new Vector2(0.5f, 0.5f), "  "),
            ("Below", new Vector2(-0.5f, -0.5f), "56"),
        };
        foreach (var (name, at, text) in labels)
        {
            var label = new GameObject(name + "Label");
            label.transform.SetParent(Tile(name, at).transform);
            // Puts the label at its tile's centre, so it lies inside or outside the board along
            // with the tile.
            label.transform.localPosition = Vector3.Zero;
            label.AddComponent<TextMesh>().text = text;
        }

        _host.RunFrame();
        var list = _host.Backend.LastFrame!;
        var shown = new List<string>();
        foreach (ref readonly var item in list.Items)
        {
            if (item.Kind == DrawKind.Glyphs)
            {
                // Each item finds its own glyphs in the list. If dropping Spawned or Blank upset
                // the stored glyphs, "12" or "56" would come back wrong or short.
                var glyphs = list.Glyphs(in item).ToArray();
                shown.Add(item.Name + ":" + string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
            }
        }
        Assert.Equal(["RestingLabel:12", "BelowLabel:56"], shown);
    }

    [Fact]
    public void A_collider_outside_the_clip_is_not_hit()
    {
        var above = Tile("Above", new Vector2(0f, 1.25f));
        above.AddComponent<BoxCollider2D>();
        var presses = above.AddComponent<Presses>();
        // The tile reaches 0.25 into the board: pressed there it answers, pressed on its part above the board it does not.
        _host.PointerDown(HeadlessHost.WorldToView(new Vector3(0f, 1.5f, 0f)));
        _host.PointerUp(HeadlessHost.WorldToView(new Vector3(0f, 1.5f, 0f)));
        _host.FlushInput();
        // World y 1.5 is on the tile but above the board's edge at 1, so the clip alone stops this
        // press.
        Assert.Equal(0, presses.count);
        _host.PointerDown(HeadlessHost.WorldToView(new Vector3(0f, 0.9f, 0f)));
        _host.PointerUp(HeadlessHost.WorldToView(new Vector3(0f, 0.9f, 0f)));
        _host.FlushInput();
        // World y 0.9 is on the tile and inside the board; the count of 1 also shows that the
        // first press was not merely delayed.
        Assert.Equal(1, presses.count);
    }
}
