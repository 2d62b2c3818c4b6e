using System.Numerics;

namespace Engine.Tests.Platform;

/// <summary>One window for the whole check: each window costs start-up time.</summary>
[Collection(NativeHeapTests.Shared)]
public sealed class RaylibWindowTests
{
    private static (byte r, byte g, byte b) Pixel((int width, int height, byte[] rgba) frame, Vector2 at)
    {
        var i = (((int)at.Y * frame.width) + (int)at.X) * 4;
        return (frame.rgba[i], frame.rgba[i + 1], frame.rgba[i + 2]);
    }

    private static (int width, int height, byte[] rgba) Frame(GameHost host, RaylibBackend backend)
    {
        backend.RequestCapture();
        host.RunFrame(1f / 60f);
        return backend.LastCapture ?? throw new InvalidOperationException("no frame captured");
    }

    /// <summary>A canvas drawn above the scene, for a step's own objects.</summary>
    private static GameObject Overlay()
    {
        var overlay = new GameObject("Overlay", isUI: true);
        overlay.AddComponent<Canvas>().sortingOrder = 100;
        return overlay;
    }

    private static GameObject UiChild(GameObject parent, string name, Vector2 size)
    {
        var child = new GameObject(name, isUI: true);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.rectTransform.sizeDelta = size;
        return child;
    }

    /// <summary>The demo's divider: a plain white image tinted #2EC4B6, flat wherever it is sampled.</summary>
    private static bool IsDivider((byte r, byte g, byte b) p) => Math.Abs(p.r - 0x2E) < 12 && Math.Abs(p.g - 0xC4) < 12 && Math.Abs(p.b - 0xB6) < 12;

    [Fact]
    public void Demo_scene_renders_letterboxed_with_widgets_where_the_layout_puts_them()
    {
        using var display = new XvfbDisplay();
        display.Require();
        // A folder of its own: a run beside this one must not delete the picture before it is checked.
        using var folder = new TempFolder();
        var shot = folder.File("demo.png");
        var content = RepoPaths.Content;
        var options = new GameHostOptions { ContentRoot = content, DefaultFontKey = "Assets/03.Fonts/GameFont.ttf" };
        var backend = new RaylibBackend(options, audio: false);
        using var host = new GameHost(backend, options);
        SceneManager.LoadScene("Demo");
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);

        backend.RequestScreenshot(shot);
        var frame = Frame(host, backend);
        Assert.True(File.Exists(shot), "screenshot written");
        Assert.Equal((540, 960), (frame.width, frame.height));
        Assert.True(frame.rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 200, "frame is not blank");
        Assert.True(host.DrawList.GlyphTotal > 16, "tile labels and texts drew glyphs");

        // Layout takes advances from the file and drawing from the atlas: one scale for both, or text drifts from its glyphs.
        var face = backend.Renderer.Fonts.Face(null);
        const string sample = "消1W，";
        foreach (var r in sample.EnumerateRunes())
        {
            face.Wanted.Add(r.Value);
        }
        var drawn = Raylib_cs.Raylib.MeasureTextEx(face.ForPixels(96f), sample, 96f, 0f).X;
        var laidOut = sample.EnumerateRunes().Sum(r => host.GlyphMetrics.Advance(null, r.Value)) * 96f;
        Assert.InRange(laidOut - drawn, 0f, sample.Length);

        var divider = GameObject.FindObjectsByType<Image>().Single(i => i.gameObject.name == "Divider").rectTransform.WorldRect;
        var centre = CanvasSpace.ToView(divider.center);
        var at = backend.Letterbox.ViewToWindow(centre);
        Assert.True(IsDivider(Pixel(frame, at)), $"divider colour at {at}, got {Pixel(frame, at)}");
        var above = backend.Letterbox.ViewToWindow(centre - new Vector2(0f, divider.height * 2f));
        Assert.False(IsDivider(Pixel(frame, above)), $"the divider ends above {above}");

        backend.SetWindowSize(800, 960);
        host.RunFrame(1f / 60f);
        frame = Frame(host, backend);
        var box = backend.Letterbox;
        Assert.Equal(Letterbox.For(800, 960), box);
        Assert.Equal(130f, box.offsetX, 1);
        var bar = Pixel(frame, new Vector2(40, 480));
        Assert.Equal(bar, Pixel(frame, new Vector2(780, 480)));
        // The bars take the scene's background colour (the demo's camera clears to #2A2440).
        Assert.True(Math.Abs(bar.r - 0x2A) < 3 && Math.Abs(bar.g - 0x24) < 3 && Math.Abs(bar.b - 0x40) < 3, $"bar in the background colour, got {bar}");
        at = box.ViewToWindow(centre);
        Assert.True(IsDivider(Pixel(frame, at)), $"divider follows the letterbox to {at}, got {Pixel(frame, at)}");

        ClippedPanelShowsOnlyInsideItsClip(host, backend);
        TextAtRestIsRasterisedAtItsSizeInTheWindow(host, backend);
        TextOnItsWayDrawsFromAtlasesBuiltAhead(host, backend);
        EdgesOfAPictureTakeNoColourFromTransparentTexels(host, backend, folder);
        PicturesReadAheadAreUploadedBeforeTheirFirstDraw(host, backend, folder);
        AFontThatDidNotLoadStillDrawsLetters(host, backend);
        AtlasesMadeAheadAreTakenOnlyWhereTheyHoldEveryWantedCharacter();
    }

    /// <summary>
    /// The default font's face is made ahead, to be taken once. An atlas made ahead for a file and
    /// size is taken when it holds every character wanted, so nothing is rasterised then; one that lacks a character is passed over and the face builds its
    /// own, which has it; whatever no face took is freed with the store.
    /// </summary>
    private static void AtlasesMadeAheadAreTakenOnlyWhereTheyHoldEveryWantedCharacter()
    {
        var path = Path.GetFullPath(Path.Combine(RepoPaths.Content, "Assets", "03.Fonts", "GameFont.ttf"));
        var screen = new AssetsAhead([], [new TextAhead(null, ['因', '数'], [48f])]);
        // 48 view pixels at half scale: the 24 px ladder atlas first shown, an exact 24 px one at rest, the 16 px one below.
        var ahead = new FontsAhead(Task.FromResult(screen), path, 0.5f);
        var face = ahead.TakeFace(path)!;
        Assert.Equal((path, true), (face.Path, face.IsLoaded));
        Assert.Null(ahead.TakeFace(path));
        var planned = System.Diagnostics.Stopwatch.StartNew();
        while (ahead.Pending < 3 && planned.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
        }
        Assert.Equal(3, ahead.Pending);
        face.Wanted.Add('因');
        face.Wanted.Add('数');

        var atlas = face.ForPixels(24f);
        Assert.Equal((1, 1), (face.AtlasBuilds, face.AtlasesTakenAhead));
        Assert.Equal((24, '因'), (atlas.BaseSize, GlyphOf(atlas, '因')));

        face.Wanted.Add('消');
        atlas = face.ForPixels(24f);
        Assert.Equal((2, 1), (face.AtlasBuilds, face.AtlasesTakenAhead));
        Assert.Equal(('消', '因'), (GlyphOf(atlas, '消'), GlyphOf(atlas, '因')));

        face.Dispose();
        ahead.Dispose();
        Assert.Equal((0, 3, 2), (ahead.Pending, ahead.Planned, ahead.Freed));
    }

    // The character the atlas draws for a codepoint: raylib looks it up by codepoint and falls back to '?'.
    private static unsafe int GlyphOf(Raylib_cs.Font atlas, int codepoint) => atlas.Glyphs[Raylib_cs.Raylib.GetGlyphIndex(atlas, codepoint)].Value;

    /// <summary>
    /// Dots in raylib's built-in font, the stand-in for a font file that did not load, over a dark
    /// ground: small white marks, not the white blocks its empty texels would draw under the
    /// premultiplied blend were it not readied for it.
    /// </summary>
    private static void AFontThatDidNotLoadStillDrawsLetters(GameHost host, RaylibBackend backend)
    {
        var overlay = Overlay();
        var ground = UiChild(overlay, "Ground", new Vector2(1000f, 300f));
        ground.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.3f);
        var label = UiChild(overlay, "Dots", new Vector2(1000f, 300f));
        var text = label.AddComponent<Text>();
        text.font = new Font("Fonts/Missing.ttf", "/nowhere/Missing.ttf");
        text.text = "..........";
        text.fontSize = 120;
        host.RunFrame(1f / 60f);
        var frame = Frame(host, backend);
        var box = backend.Letterbox;
        var from = box.ViewToWindow(new Vector2(40f, 810f));
        var to = box.ViewToWindow(new Vector2(1040f, 1110f));
        int white = 0, all = 0;
        for (var y = (int)from.Y; y < (int)to.Y; y++)
        {
            for (var x = (int)from.X; x < (int)to.X; x++)
            {
                var p = Pixel(frame, new Vector2(x, y));
                all++;
                white += p.r > 200 && p.g > 200 && p.b > 200 ? 1 : 0;
            }
        }
        // Ten dots cover about 0.5 % of the band; the blocks of their whole cells ten times that.
        Assert.True(white > 0 && white < all / 100, $"{white} of {all} pixels white: dots, not blocks");
        GameObject.Destroy(overlay);
    }

    /// <summary>
    /// A picture, transparent (black, as PNGs store it) above and white below, drawn three times its
    /// size so texels blend across each pixel: over white it is white everywhere, with no grey rim
    /// where the halves meet; over black its transparent top edge stays black, not lit by its bottom
    /// wrapping round.
    /// </summary>
    private static void EdgesOfAPictureTakeNoColourFromTransparentTexels(GameHost host, RaylibBackend backend, TempFolder folder)
    {
        var path = folder.File("half.png");
        var picture = Raylib_cs.Raylib.GenImageColor(64, 64, Raylib_cs.Color.Blank);
        Raylib_cs.Raylib.ImageDrawRectangle(ref picture, 0, 32, 64, 32, Raylib_cs.Color.White);
        Assert.True(Raylib_cs.Raylib.ExportImage(picture, path), "test picture written");
        Raylib_cs.Raylib.UnloadImage(picture);
        var half = new Sprite("half.png", path, 64, 64);
        backend.SetWindowSize(540, 960);
        var overlay = Overlay();
        const float size = 400f;
        foreach (var (x, ground) in new[] { (-270f, new Color(1f, 1f, 1f)), (270f, new Color(0f, 0f, 0f)) })
        {
            var back = new GameObject("Ground", isUI: true);
            back.transform.SetParent(overlay.transform, worldPositionStays: false);
            back.rectTransform.anchoredPosition = new Vector2(x, 0f);
            back.rectTransform.sizeDelta = new Vector2(500f, 500f);
            back.AddComponent<Image>().color = ground;
            var shape = UiChild(back, "Half", new Vector2(size, size));
            shape.AddComponent<Image>().sprite = half;
        }
        host.RunFrame(1f / 60f);
        var frame = Frame(host, backend);
        var box = backend.Letterbox;
        var side = (int)(size * box.scale);
        var white = box.ViewToWindow(new Vector2(540f - 270f - (size / 2f), 960f - (size / 2f)));
        var darkest = 255;
        for (var y = (int)white.Y + 1; y < (int)white.Y + side - 1; y++)
        {
            var p = Pixel(frame, new Vector2(white.X + (side / 2f), y));
            darkest = Math.Min(darkest, Math.Min(p.r, Math.Min(p.g, p.b)));
        }
        Assert.True(darkest >= 250, $"white on white shows no rim, darkest {darkest}");
        var top = box.ViewToWindow(new Vector2(540f + 270f - (size / 2f), 960f - (size / 2f)));
        var lit = 0;
        for (var x = (int)top.X + 2; x < (int)top.X + side - 2; x++)
        {
            var p = Pixel(frame, new Vector2(x, MathF.Ceiling(top.Y)));
            lit = Math.Max(lit, Math.Max(p.r, Math.Max(p.g, p.b)));
        }
        Assert.True(lit <= 8, $"the transparent top edge stays black, brightest {lit}");
        GameObject.Destroy(overlay);
    }

    /// <summary>
    /// A picture announced when its file was read is uploaded in a frame that draws nothing new, so
    /// the frame that first shows it (a match's sparks) uploads nothing; one that did not decode is
    /// left to its first draw, which reports it.
    /// </summary>
    private static void PicturesReadAheadAreUploadedBeforeTheirFirstDraw(GameHost host, RaylibBackend backend, TempFolder folder)
    {
        var path = folder.File("spark.png");
        var picture = Raylib_cs.Raylib.GenImageColor(32, 32, Raylib_cs.Color.White);
        Assert.True(Raylib_cs.Raylib.ExportImage(picture, path), "test picture written");
        Raylib_cs.Raylib.UnloadImage(picture);
        var broken = folder.File("broken.png");
        File.WriteAllText(broken, "not a picture");
        var spark = new Sprite("spark.png", path, 32, 32);
        var damaged = new Sprite("broken.png", broken, 32, 32);
        backend.PrepareSprite(spark);
        backend.PrepareSprite(damaged);
        for (var i = 0; i < 120 && spark.native == null; i++)
        {
            host.RunFrame(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.NotNull(spark.native);
        host.RunFrame(1f / 60f);
        Assert.Null(damaged.native);

        var uploaded = spark.native;
        var shown = new GameObject("Spark", isUI: true);
        shown.AddComponent<Canvas>();
        shown.AddComponent<Image>().sprite = spark;
        host.RunFrame(1f / 60f);
        Assert.Same(uploaded, spark.native);
        GameObject.Destroy(shown);
    }

    /// <summary>
    /// A label that keeps its size is drawn from an atlas made for its size in window pixels, not a
    /// larger one scaled down: at 540x960, and again after the window shrinks to 389x691.
    /// </summary>
    private static void TextAtRestIsRasterisedAtItsSizeInTheWindow(GameHost host, RaylibBackend backend)
    {
        var overlay = Overlay();
        var label = UiChild(overlay, "Sized", new Vector2(600f, 100f));
        var text = label.AddComponent<Text>();
        text.text = "剩余步数 37";
        text.fontSize = 38;
        foreach (var (width, height) in new[] { (540, 960), (389, 691) })
        {
            backend.SetWindowSize(width, height);
            for (var i = 0; i < 5; i++)
            {
                host.RunFrame(1f / 60f);
            }
            var pixels = 38f * backend.Letterbox.scale;
            var atlas = backend.Renderer.Fonts.Face(text.font).ForPixels(pixels);
            Assert.Equal((int)MathF.Round(pixels), atlas.BaseSize);
            Assert.Contains(atlas.Texture.Id, backend.Renderer.ItemTextures.ToArray());
        }
        GameObject.Destroy(overlay);
    }

    /// <summary>
    /// Text that shrinks from rest, holding each size for two frames on its way as a clearing tile's
    /// digits may, draws from atlases built ahead in quiet frames; a size asked for ahead is ready
    /// before it is first shown: none of those frames rasterises anything. A font naming the default
    /// font's file shares its face.
    /// </summary>
    private static void TextOnItsWayDrawsFromAtlasesBuiltAhead(GameHost host, RaylibBackend backend)
    {
        backend.SetWindowSize(540, 960);
        var fonts = backend.Renderer.Fonts;
        var font = new Font("Assets/03.Fonts/GameFont.ttf", Path.Combine(RepoPaths.Content, "Assets", "03.Fonts", "GameFont.ttf"));
        var face = fonts.Face(font);
        Assert.Same(fonts.Face(null), face);
        var overlay = Overlay();
        var label = UiChild(overlay, "Shrinking", new Vector2(900f, 200f));
        var text = label.AddComponent<Text>();
        text.font = font;
        text.text = "剩余步数 37";
        text.fontSize = 60;
        font.PrepareSize(90f);
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame(1f / 60f);
        }
        var built = face.AtlasBuilds;
        for (var size = 60; size >= 12; size -= 4)
        {
            text.fontSize = size;
            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);
        }
        text.fontSize = 90;
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame(1f / 60f);
        }
        Assert.Equal(built, face.AtlasBuilds);
        Assert.Equal(45, fonts.Face(font).ForPixels(45f).BaseSize);
        GameObject.Destroy(overlay);
        host.RunFrame(1f / 60f);
    }

    /// <summary>A red block inside a clipped panel, on top of everything: it shows where the clip allows and nowhere else.</summary>
    private static void ClippedPanelShowsOnlyInsideItsClip(GameHost host, RaylibBackend backend)
    {
        static bool IsRed((byte r, byte g, byte b) p) => p.r > 200 && p.g < 40 && p.b < 40;
        var overlay = Overlay();
        var panel = UiChild(overlay, "Panel", new Vector2(400f, 0f));
        panel.AddComponent<RectClip>();
        var block = UiChild(panel, "Block", new Vector2(400f, 400f));
        block.AddComponent<Image>().color = new Color(1f, 0f, 0f);
        var box = backend.Letterbox;
        var middle = box.ViewToWindow(new Vector2(540f, 960f));
        var high = box.ViewToWindow(new Vector2(540f, 960f - 150f));

        var frame = Frame(host, backend);
        Assert.False(IsRed(Pixel(frame, middle)), "a panel folded to height 0 draws nothing");
        panel.rectTransform.sizeDelta = new Vector2(400f, 100f);
        frame = Frame(host, backend);
        Assert.True(IsRed(Pixel(frame, middle)), $"inside the clip the block shows, got {Pixel(frame, middle)}");
        Assert.False(IsRed(Pixel(frame, high)), "outside the clip it does not");
        GameObject.Destroy(overlay);
    }
}
