/*
 * Assembles a small playable-looking scene from code, for trying out rendering and widgets without
 * a scene file. Build paints its pictures through Paint, hangs the camera, backdrop and tiles
 * under one root, then creates the interface through Widget. Only that root is returned: the
 * canvas and the event system are roots of their own, so destroying the returned object leaves
 * them in place.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The rendering demo built in code (the same content as <c>content/Scenes/Demo.scene</c>), with
/// throwaway pictures it paints itself: a camera, a scrolling backdrop, number tiles, and a canvas
/// with a title, a slider, a toggle and a button. The button's face is plain green so a test can
/// find it on screen.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The button's image has no sprite, so it is filled with exactly this colour, which the
    /// renderer turns into bytes 26, 204, 51.
    /// </summary>
    public static readonly Color ButtonColor = new(0.1f, 0.8f, 0.2f);

    /// <summary>The button's rectangle in view pixels.</summary>
    public static readonly RectF ButtonViewRect = new(240f, 1580f, 600f, 160f);

    public const int TileCount = 16;

    public static GameObject Build(string artFolder, Font? font = null)
    {
        Directory.CreateDirectory(artFolder);
        var tile = Paint(artFolder, "tile.png", 128, 128, (x, y) =>
        {
            // Distance to the nearest edge, 0 on the outermost pixels; values below 8 give an
            // eight-pixel frame. The 127 is the last pixel index and must follow the picture's
            // size.
            var edge = Math.Min(Math.Min(x, y), Math.Min(127 - x, 127 - y));
            return edge < 8 ? new Color(0.95f, 0.95f, 1f) : new Color(0.35f, 0.45f, 0.9f);
        });
        // Squares of 32 pixels make a two-by-two pattern in 64, so copies join without a seam.
        var checker = Paint(artFolder, "checker.png", 64, 64, (x, y) =>
            ((x / 32) + (y / 32)) % 2 == 0 ? new Color(0.16f, 0.18f, 0.28f) : new Color(0.2f, 0.22f, 0.34f));
        var white = Paint(artFolder, "white.png", 8, 8, (_, _) => Color.white);

        var root = new GameObject("Demo");
        var cam = new GameObject("Main Camera");
        cam.transform.SetParent(root.transform);
        var camera = cam.AddComponent<Camera>();
        // Half the visible height: the camera shows 19.2 units from top to bottom, which the
        // backdrop's height matches.
        camera.orthographicSize = 9.6f;
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.14f);

        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(root.transform);
        var back = backdrop.AddComponent<SpriteRenderer>();
        back.sprite = checker;
        back.size = new Vector2(10.8f, 19.2f);
        back.material.mainTextureScale = new Vector2(10.8f / 0.64f, 19.2f / 0.64f);
        back.sortingOrder = -10;
        backdrop.AddComponent<TextureScroller>().speed = new Vector2(0.05f, 0.03f);

        for (var i = 0; i < TileCount; i++)
        {
            var t = new GameObject($"Tile{i}");
            t.transform.SetParent(root.transform);
            // Four columns centred on x = 0 and rows going down from 3.2, both 1.4 apart. Tile 5
            // is column 1, row 1, at (-0.7, 1.8).
            t.transform.position = new Vector3(-2.1f + (1.4f * (i % 4)), 3.2f - (1.4f * (i / 4)), 0f);
            var sr = t.AddComponent<SpriteRenderer>();
            sr.sprite = tile;
            // With tiles 1.4 apart, a box of 1.28 leaves 0.12 units between neighbouring pointer
            // targets.
            t.AddComponent<BoxCollider2D>().size = new Vector2(1.28f, 1.28f);
            var label = new GameObject("Label");
            // Keeps the label's local position at zero, so it sits on the tile, which has already
            // been moved.
            label.transform.SetParent(t.transform, worldPositionStays: false);
            var m = label.AddComponent<TextMesh>();
            // Sixteen different numbers from 2 to 30, since 7 and 30 share no factor: tile 5 gives
            // 35 % 30 + 2 = 7.
            m.text = ((i * 7 % 30) + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            m.font = font;
            m.characterSize = 0.6f;
            m.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        }

        var canvasObj = new GameObject("Canvas", isUI: true);
        canvasObj.AddComponent<Canvas>().sortingOrder = 1;
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var title = Widget("Title", canvasObj.transform, new Vector2(0f, 760f), new Vector2(1000f, 200f));
        var text = title.AddComponent<Text>();
        // Covers Chinese and Latin characters, a coloured run and a link in one line, so the font
        // must supply both scripts.
        text.text = "因数三消 <color=#FFD040>Factor</color> <link=\"help\">Match</link>";
        text.font = font;
        text.fontSize = 96f;
        text.alignment = TextAnchor.MiddleCenter;

        var slider = Widget("Slider", canvasObj.transform, new Vector2(0f, -400f), new Vector2(700f, 40f));
        slider.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.35f);
        var fillArea = Widget("Fill", slider.transform, Vector2.Zero, Vector2.Zero);
        fillArea.rectTransform.anchorMin = Vector2.Zero;
        // With a zero sizeDelta the rectangle is exactly what its anchors span: the left half of
        // the slider, 350 of 700 units.
        fillArea.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        var fillImage = fillArea.AddComponent<Image>();
        fillImage.sprite = white;
        fillImage.color = new Color(1f, 0.75f, 0.2f);
        fillImage.raycastTarget = false;
        var handle = Widget("Handle", slider.transform, Vector2.Zero, new Vector2(60f, 80f));
        handle.AddComponent<Image>().color = Color.white;
        var s = slider.AddComponent<Slider>();
        s.wholeNumbers = true;
        s.maxValue = 10f;
        s.fillRect = fillArea.rectTransform;
        s.handleRect = handle.rectTransform;
        // Assigned last, once the range and both rectangles are in place.
        s.value = 4f;

        var toggle = Widget("Toggle", canvasObj.transform, new Vector2(0f, -540f), new Vector2(80f, 80f));
        toggle.AddComponent<Image>().color = new Color(0.9f, 0.9f, 0.95f);
        var check = Widget("Checkmark", toggle.transform, Vector2.Zero, new Vector2(50f, 50f));
        var checkImage = check.AddComponent<Image>();
        checkImage.color = new Color(0.2f, 0.3f, 0.9f);
        checkImage.raycastTarget = false;
        toggle.AddComponent<Toggle>().graphic = checkImage;

        // Must stay in step with ButtonViewRect, whose centre (540, 1660) lies 700 below the
        // centre of a 1080 by 1920 view.
        var button = Widget("Button", canvasObj.transform, new Vector2(0f, -700f), new Vector2(600f, 160f));
        button.AddComponent<Image>().color = ButtonColor;
        button.AddComponent<Button>();
        var label2 = Widget("Label", button.transform, Vector2.Zero, new Vector2(600f, 160f));
        var buttonText = label2.AddComponent<Text>();
        buttonText.text = "<b>Play</b>";
        buttonText.font = font;
        buttonText.fontSize = 72f;
        buttonText.alignment = TextAnchor.MiddleCenter;
        buttonText.raycastTarget = false;
        return root;
    }

    /// <summary>
    /// Position and size are set after parenting because both are relative to the parent's
    /// rectangle.
    /// </summary>
    private static GameObject Widget(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name, isUI: true);
        o.transform.SetParent(parent, worldPositionStays: false);
        o.rectTransform.anchoredPosition = at;
        o.rectTransform.sizeDelta = size;
        return o;
    }

    private static Sprite Paint(string folder, string file, int w, int h, Func<int, int, Color> pixel)
    {
        var path = Path.Combine(folder, file);
        // An existing picture is reused, so a changed pixel function shows only after the old file
        // is deleted or another folder is used.
        if (!File.Exists(path))
        {
            PngWriter.Write(path, w, h, pixel);
        }
        return Sprite.Load("Demo/" + file, path);
    }
}
