/*
 * Pins down which items a frame's draw list holds, in what order, and with what rectangles, clips
 * and alpha. xUnit builds a new instance for each test, so each starts with its own headless host
 * and an empty canvas. A test adds objects, calls Frame to run one frame and looks items up by
 * name; after changing the scene it must call Frame again to see the effect.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

/// <summary>What a frame draws, read from the headless backend's draw list.</summary>
public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// The path leads to no real file; the tests rely on the sprite's name and its 100 by 100 size.
    /// </summary>
    private static readonly Sprite s_sprite = new("Tiles/Tile.png", "/nowhere/Tile.png", 100, 100);
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// canvas is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly GameObject _canvas;

    public DrawListTests()
    {
        _canvas = new GameObject("Canvas", isUI: true);
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    private DrawList Frame()
    {
        _host.RunFrame();
        return _host.Backend.LastFrame!;
    }

    private GameObject Box(string name, Vector2 at, Vector2 size, Transform? parent = null)
        => UIBox.Under(parent ?? _canvas.transform, name, at, size);

    /// <summary>
    /// Opening and closing clip items get the same prefix, so a clip shows up twice, around what it
    /// cuts.
    /// </summary>
    private static string[] Names(DrawList list)
    {
        var names = new List<string>();
        foreach (ref readonly var item in list.Items)
        {
            names.Add(item.Kind == DrawKind.Clip ? "clip:" + item.Name : item.Name);
        }
        return [.. names];
    }

    [Fact]
    public void World_draws_by_sorting_order_then_labels_then_hierarchy_and_building_allocates_nothing()
    {
        new GameObject("Camera").AddComponent<Camera>().backgroundColor = new Color(0.2f, 0.3f, 0.4f);
        SpriteRenderer Renderer(string name, int order, Transform? parent = null)
        {
            var o = new GameObject(name);
            o.transform.SetParent(parent);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = s_sprite;
            r.sortingOrder = order;
            return r;
        }
        Renderer("Top", 5).transform.position = new Vector3(1f, 0f, 0f);
        var a = Renderer("A", 0);
        var label = new GameObject("Label");
        label.transform.SetParent(a.transform);
        label.AddComponent<TextMesh>().text = "7";
        var b = Renderer("B", 0);
        // A child of B, yet its order of -1 puts it before both A and B: sorting order outranks
        // hierarchy.
        Renderer("Back", -1, b.transform);
        Renderer("Hidden", 0).gameObject.SetActive(false);
        // The ends of the order's range still sort.
        Renderer("Last", int.MaxValue);
        // A comparison by subtraction would fail here, since int.MaxValue - int.MinValue wraps
        // round to -1.
        Renderer("First", int.MinValue);
        // A caption added before its backing image still draws above it.
        var button = new GameObject("Button", isUI: true);
        button.transform.SetParent(_canvas.transform, worldPositionStays: false);
        button.AddComponent<Text>().text = "开始";
        button.AddComponent<Image>();

        var list = Frame();
        // Label is A's child but follows B, because at equal order the sprites go before the
        // labels. Hidden is inactive and missing, and the canvas comes after the world whatever
        // the sorting orders.
        Assert.Equal(["First", "Back", "A", "B", "Label", "Top", "Last", "Button", "Button"], Names(list));
        Assert.Equal([DrawKind.Rect, DrawKind.Glyphs], list.ItemsOf("Button").Select(i => i.Kind));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), list.Background);
        // A 100-pixel sprite is one world unit; at an orthographic size of 5 a unit is 1920 / 10 view pixels.
        var top = list.ItemsOf("Top").Single();
        Assert.Equal((DrawKind.Sprite, "Tile"), (top.Kind, top.SpriteName));
        // One unit right of the view's centre is x = 540 + 192 = 732; taking off half the sprite,
        // 96, gives the left edge 636. The top is 960 - 96 = 864.
        Assert.Equal(new RectF(540f + 192f - 96f, 960f - 96f, 192f, 192f), top.Rect);
        Assert.Equal("7", list.ItemsShowing("7").Single().Text);

        var builder = new DrawListBuilder();
        var own = new DrawList();
        // The first build may allocate while its buffers grow to fit the scene; the second, over
        // the same scene, must reuse them. The counter covers this thread alone, so work on other
        // threads does not disturb it.
        builder.Build(_host.World, own);
        var before = GC.GetAllocatedBytesForCurrentThread();
        builder.Build(_host.World, own);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(Names(list), Names(own));
    }

    [Fact]
    public void A_sized_world_sprite_with_borders_is_a_nine_slice_and_one_without_repeats()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var framed = new Sprite("Tiles/Frame.png", "/nowhere/Frame.png", 192, 192) { border = new Vector4(64f, 64f, 64f, 64f) };
        var frame = new GameObject("Frame").AddComponent<SpriteRenderer>();
        (frame.sprite, frame.size) = (framed, new Vector2(6f, 7f));
        var tiled = new GameObject("Tiled").AddComponent<SpriteRenderer>();
        (tiled.sprite, tiled.size) = (s_sprite, new Vector2(3f, 3f));
        var items = Frame().Items.ToArray();
        var f = Array.Find(items, i => i.Name == "Frame");
        // The source is the whole 192 by 192 texture; cutting it at the borders is left to
        // NineSlice.
        Assert.Equal((DrawKind.NineSlice, false, new RectF(0f, 0f, 192f, 192f)), (f.Kind, f.Repeats, f.Source));
        var ppu = Camera.main!.PixelsPerUnit;
        // The size is in world units and replaces the sprite's own: at 192 pixels a unit, 6 by 7
        // becomes 1152 by 1344.
        Assert.Equal((6f * ppu, 7f * ppu), (f.Rect.width, f.Rect.height));
        var t = Array.Find(items, i => i.Name == "Tiled");
        Assert.Equal((DrawKind.Sprite, true), (t.Kind, t.Repeats));
    }

    [Fact]
    public void Display_groups_multiply_alpha_down_and_a_group_at_zero_draws_nothing_of_its_branch()
    {
        var dialog = Box("Dialog", Vector2.Zero, new Vector2(600f, 400f));
        var group = dialog.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        dialog.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0.8f);
        var inner = Box("Inner", Vector2.Zero, new Vector2(200f, 100f), dialog.transform);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var caption = new GameObject("Caption", isUI: true);
        caption.transform.SetParent(inner.transform, worldPositionStays: false);
        var text = caption.AddComponent<Text>();
        text.text = "确定 <color=#FF000080>OK</color>";
        Box("Beside", new Vector2(0f, 500f), new Vector2(10f, 10f));

        var list = Frame();
        // Dialog is 0.5 from its group times 0.8 from its own colour. Inner is 0.5 times 0.5: the
        // parent's group passes down, the parent's image colour does not.
        Assert.Equal(0.4f, list.ItemsOf("Dialog").Single().Alpha, 4);
        Assert.Equal(0.25f, list.ItemsOf("Inner").Single().Alpha, 4);
        var glyphs = list.Glyphs(list.ItemsOf("Caption").Single()).ToArray();
        // Neither the tags nor the space become glyphs.
        Assert.Equal("确定OK", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(0.25f, glyphs[0].Color.a, 4);
        // The tag's alpha, hex 80 or 128 of 255, multiplies the groups' 0.25 to about 0.125; it
        // does not replace it.
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f * (128f / 255f)), glyphs[^1].Color);

        group.alpha = 0f;
        list = Frame();
        // Inner and Caption go with the dialog, while Beside, a sibling, stays.
        Assert.Empty(list.ItemsOf(dialog, includeChildren: true));
        Assert.Single(list.ItemsOf("Beside"));

        // An image faded to nothing by its own colour is left out as well.
        group.alpha = 1f;
        // Unlike a group's alpha, an image's own alpha hides that image and not its children, so
        // Inner still draws.
        dialog.GetComponent<Image>()!.alpha = 0f;
        list = Frame();
        Assert.Empty(list.ItemsOf("Dialog"));
        Assert.Single(list.ItemsOf("Inner"));
    }

    [Fact]
    public void A_clipped_branch_draws_nothing_outside_its_clip_and_nested_clips_intersect()
    {
        // View rectangles: the panel, 400 x 100 at the view centre, spans (340, 910) to (740, 1010).
        var panel = Box("Panel", Vector2.Zero, new Vector2(400f, 100f));
        panel.AddComponent<RectClip>();
        Box("Content", Vector2.Zero, new Vector2(400f, 400f), panel.transform);
        // Centred 300 above the view's centre it spans y 610 to 710, clear of the panel's top at
        // 910, so it gets no item.
        Box("Above", new Vector2(0f, 300f), new Vector2(100f, 100f), panel.transform);
        var inner = Box("Inner", new Vector2(150f, 0f), new Vector2(300f, 300f), panel.transform);
        inner.AddComponent<RectClip>();
        Box("Deep", Vector2.Zero, new Vector2(50f, 50f), inner.transform);

        var list = Frame();
        // The clip opens before the panel's own image, so the image is cut as well, and the inner
        // pair closes inside the outer one.
        Assert.Equal(["clip:Panel", "Panel", "Content", "clip:Inner", "Inner", "Deep", "clip:Inner", "clip:Panel"], Names(list));
        var clip = new RectF(340f, 910f, 400f, 100f);
        var content = list.ItemsOf("Content").Single();
        Assert.Equal((true, clip), (content.Clipped, content.ClipRect));
        // Rect stays uncut at y 760 to 1160; VisibleRect is the part left after the clip.
        Assert.Equal(new RectF(340f, 760f, 400f, 400f), content.Rect);
        Assert.Equal(clip, content.VisibleRect);
        // The inner clip (540, 810)-(840, 1110) cut by the panel's.
        Assert.Equal(new RectF(540f, 910f, 200f, 100f), list.ItemsOf("Deep").Single().ClipRect);
        var close = list.Items[^1];
        // A clip item with Clipped false ends the clipping, so the list does not finish with a
        // clip in force.
        Assert.Equal((DrawKind.Clip, false), (close.Kind, close.Clipped));

        // Folded to height 0, as a panel closes by tweening its size delta: nothing of it draws.
        panel.rectTransform.sizeDelta = new Vector2(400f, 0f);
        list = Frame();
        Assert.Empty(list.ItemsOf(panel, includeChildren: true));
    }

    /// <summary>
    /// Kept out of line so that the array and loop variables die with this method's stack frame.
    /// Inlined, they could keep the boxes reachable in the caller and fail the test for the wrong
    /// reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference DrawnAndDestroyed()
    {
        var boxes = new GameObject[40];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = Box("Box" + i, Vector2.Zero, new Vector2(10f, 10f));
        }
        Frame();
        foreach (var b in boxes)
        {
            GameObject.Destroy(b);
        }
        return new WeakReference(boxes[^1]);
    }

    [Fact]
    public void A_shorter_frame_lets_go_of_what_a_longer_one_drew()
    {
        var gone = DrawnAndDestroyed();
        // The boxes are destroyed, so these frames are far shorter than the one with 40. An old
        // entry left past the new end would still refer to the last box.
        Frame();
        Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, "last frames' draw list keeps a destroyed object alive");
    }

    [Fact]
    public void An_inactive_branch_a_disabled_widget_and_an_empty_text_draw_nothing()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var hiddenRoot = Box("Hidden", Vector2.Zero, new Vector2(100f, 100f));
        Box("UnderHidden", Vector2.Zero, new Vector2(50f, 50f), hiddenRoot.transform);
        hiddenRoot.SetActive(false);
        var off = Box("Off", Vector2.Zero, new Vector2(100f, 100f));
        // Disabling the Image hides that widget alone, whereas SetActive(false) above takes the
        // whole branch, so UnderOff draws and UnderHidden does not.
        off.GetComponent<Image>()!.enabled = false;
        Box("UnderOff", Vector2.Zero, new Vector2(50f, 50f), off.transform);
        var blank = new GameObject("Blank", isUI: true);
        blank.transform.SetParent(_canvas.transform, worldPositionStays: false);
        blank.AddComponent<Text>().text = "   ";
        var tile = new GameObject("Tile");
        tile.AddComponent<SpriteRenderer>().sprite = s_sprite;
        var number = new GameObject("Number");
        number.transform.SetParent(tile.transform);
        number.AddComponent<TextMesh>().text = "12";
        tile.SetActive(false);

        Assert.Equal(["UnderOff"], Names(Frame()));
        tile.SetActive(true);
        hiddenRoot.SetActive(true);
        // Off stays disabled and Blank still holds only spaces, so neither appears even now.
        Assert.Equal(["Tile", "Number", "Hidden", "UnderHidden", "UnderOff"], Names(Frame()));
    }
}
