/*
 * Draws a world's sprites, labels and canvas widgets as immediate Raylib calls. Draw gathers the
 * list, clears the view, sends each world item to DrawSprite or DrawLabel, then walks every canvas
 * recursively through DrawUI, which hands widgets to DrawImage and DrawText. Both kinds of text
 * meet in FaceFor, which picks the atlas, and DrawGlyphs, which places the characters. Draw
 * neither opens the Raylib frame nor sets a transform, so both must be in effect when it is
 * called. The counters start again at each Draw, while the optional logs only grow.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// Draws one frame in view coordinates inside the letterbox: the main camera's background, the
/// world's sprites and labels in drawing order, then the canvases. A camera transform with the
/// letterbox scale and offset maps view pixels to the window, so nothing is drawn at the full
/// view size and scaled afterwards.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly DrawList _list = new();
    private readonly RaylibTextures _textures = new();

    public RaylibRenderer(RaylibFonts fonts) => Fonts = fonts;

    public RaylibFonts Fonts { get; }

    /// <summary>Textured quads and glyphs drawn in the last frame.</summary>
    public int Quads { get; private set; }

    public int Glyphs { get; private set; }

    /// <summary>When set, every quad's and glyph's view rectangle of the next frames is added here (a benchmark's fair baseline draws the same).</summary>
    internal List<Rectangle>? QuadLog { get; set; }

    internal List<Rectangle>? GlyphLog { get; set; }

    /// <summary>
    /// Taken from the letterbox at the start of each Draw, before any text asks for a face. It
    /// affects only the atlas size, never positions, which stay in view pixels.
    /// </summary>
    private float _pixelScale = 1f;

    public void Draw(World world, Letterbox box)
    {
        Quads = 0;
        Glyphs = 0;
        _pixelScale = box.scale;
        _list.Gather(world);
        // Camera.main reads World.Current rather than the world passed in, and the gathered camera
        // is the fallback. With neither, the view is cleared to black and world items are skipped,
        // but canvases still draw.
        var camera = Camera.main ?? _list.Camera;
        // A clear honours the backend's scissor, so the view is filled without a full-view blended quad.
        Raylib.ClearBackground(ToRl(camera?.backgroundColor ?? Color.black));
        if (camera != null)
        {
            for (var i = 0; i < _list.Count; i++)
            {
                switch (_list.At(i))
                {
                    case SpriteRenderer s:
                        DrawSprite(camera, s);
                        break;
                    case TextMesh m:
                        DrawLabel(camera, m);
                        break;
                }
            }
        }
        foreach (var canvas in _list.Canvases)
        {
            DrawUI(canvas.transform, 1f);
        }
    }

    private void DrawSprite(Camera camera, SpriteRenderer s)
    {
        // Nothing here checks for null, so the list must hold only renderers that have a sprite.
        var sprite = s.sprite!;
        var tex = _textures.Get(sprite);
        var t = s.transform;
        var at = camera.WorldToView(t.position);
        var scale = t.lossyScale;
        var ppu = camera.PixelsPerUnit;
        // A zero size means the sprite's natural world size; one non-zero component is enough to
        // make the renderer count as sized.
        var tiled = s.size != Vector2.Zero;
        var size = tiled ? s.size : sprite.worldSize;
        var w = size.X * MathF.Abs(scale.X) * ppu;
        var h = size.Y * MathF.Abs(scale.Y) * ppu;
        // The pivot is a fraction measured from the bottom left with y up, while view y runs down,
        // hence 1 - pivot.Y. With pivot (0.5, 0) and a 128 by 100 quad, the left edge is 64 left
        // of the point and the top 100 above it.
        var dest = new Rectangle(at.X - (sprite.pivot.X * w), at.Y - ((1f - sprite.pivot.Y) * h), w, h);
        var m = s.material;
        var tw = (float)tex.texture.Width;
        var th = (float)tex.texture.Height;
        Rectangle src;
        if (tiled || m.mainTextureOffset != Vector2.Zero || m.mainTextureScale != Vector2.One)
        {
            // The source rectangle below can run past the texture's edges, which repeats the
            // picture only if the texture wraps.
            RaylibTextures.EnsureRepeat(tex);
            // Texture rows run down while the offset's v runs up.
            // A sized renderer repeats the sprite at its own size.
            var repeat = tiled ? size / sprite.worldSize : Vector2.One;
            // For a 64-pixel texture, an offset of (0.25, 0.25) starts the source at (16, -16). A
            // renderer sized to three sprite widths reads 192 pixels across, times the material's
            // scale.
            src = new Rectangle(m.mainTextureOffset.X * tw, -m.mainTextureOffset.Y * th, tw * repeat.X * m.mainTextureScale.X, th * repeat.Y * m.mainTextureScale.Y);
        }
        else
        {
            src = new Rectangle(0f, 0f, tw, th);
        }
        // The destination was built from absolute scales, so mirroring is carried by the source:
        // Raylib flips the picture when a source width or height is negative.
        if (scale.X < 0f)
        {
            src.Width = -src.Width;
        }
        if (scale.Y < 0f)
        {
            src.Height = -src.Height;
        }
        Raylib.DrawTexturePro(tex.texture, src, dest, Vector2.Zero, 0f, ToRl(s.color));
        Quads++;
        QuadLog?.Add(dest);
    }

    private void DrawLabel(Camera camera, TextMesh m)
    {
        var layout = m.Layout();
        var t = m.transform;
        var ppu = camera.PixelsPerUnit;
        var scale = t.lossyScale;
        var centre = camera.WorldToView(t.position);
        var k = new Vector2(ppu * scale.X, ppu * scale.Y);
        var face = FaceFor(layout, m.font, k);
        if (m.outlineColor.a > 0f)
        {
            // The outline is four copies shifted left, right, up and down by 4% of the character
            // size, at least one pixel: size 0.6 at 100 pixels per unit gives 2.4. They must
            // precede the fill, which covers their middle.
            var d = MathF.Max(1f, m.characterSize * ppu * 0.04f);
            DrawGlyphs(layout, face, centre + new Vector2(-d, 0f), k, m.color, m.outlineColor, true);
            DrawGlyphs(layout, face, centre + new Vector2(d, 0f), k, m.color, m.outlineColor, true);
            DrawGlyphs(layout, face, centre + new Vector2(0f, -d), k, m.color, m.outlineColor, true);
            DrawGlyphs(layout, face, centre + new Vector2(0f, d), k, m.color, m.outlineColor, true);
        }
        DrawGlyphs(layout, face, centre, k, m.color, Color.white, false);
    }

    /// <summary>
    /// Alpha is passed by value, so a group fades its own object and everything below it but not
    /// its siblings. Nested groups at 0.5 and 0.5 leave 0.25.
    /// </summary>
    private void DrawUI(Transform t, float alpha)
    {
        var obj = t.gameObject;
        if (!obj.activeSelf || !obj.IsAlive)
        {
            return;
        }
        var components = obj.components;
        // Groups get a pass of their own before anything is drawn, so that a group fades its
        // object's widgets even when it comes after them in the component list.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { enabled: true } g)
            {
                alpha *= g.alpha;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        // Widgets draw in component order and children follow, so later components and deeper
        // objects land on top.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { enabled: true } image:
                    DrawImage(image, alpha);
                    break;
                case Text { enabled: true } text when text.text.Length > 0:
                    DrawText(text, alpha);
                    break;
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            DrawUI(t.GetChild(i), alpha);
        }
    }

    private static Rectangle ViewRect(RectTransform rt)
    {
        var r = rt.WorldRect;
        // WorldRect has y up, so its top-left corner is (x, yMax). Width and height carry over
        // unchanged because a canvas unit is as long as a view pixel.
        var topLeft = CanvasSpace.ToView(new Vector2(r.x, r.yMax));
        return new Rectangle(topLeft.X, topLeft.Y, r.width, r.height);
    }

    private void DrawImage(Image image, float alpha)
    {
        var dest = ViewRect(image.rectTransform);
        var c = image.color * image.tint;
        var tint = ToRl(c.WithAlpha(c.a * alpha));
        // Counted before the branches, so a plain rectangle, a nine-slice and a stretched sprite
        // each add exactly one.
        Quads++;
        QuadLog?.Add(dest);
        if (image.sprite == null)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var tex = _textures.Get(image.sprite);
        var src = new Rectangle(0f, 0f, tex.texture.Width, tex.texture.Height);
        if (image.isSliced)
        {
            // The border holds left, bottom, right and top in X, Y, Z, W, as texture pixels;
            // fractions are cut off by the casts.
            var b = image.sprite.border;
            var patch = new NPatchInfo
            {
                Source = src,
                Left = (int)b.X,
                Bottom = (int)b.Y,
                Right = (int)b.Z,
                Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex.texture, patch, dest, Vector2.Zero, 0f, tint);
            return;
        }
        Raylib.DrawTexturePro(tex.texture, src, dest, Vector2.Zero, 0f, tint);
    }

    private void DrawText(Text text, float alpha)
    {
        var layout = text.Layout();
        var rt = text.rectTransform;
        var r = ViewRect(rt);
        var s = rt.lossyScale;
        var c = text.color * text.tint;
        // Unlike a label's, this factor has no pixels per unit: canvas layouts are already in view
        // pixels.
        var k = new Vector2(s.X, s.Y);
        DrawGlyphs(layout, FaceFor(layout, text.font, k), new Vector2(r.X, r.Y), k, c.WithAlpha(c.a * alpha), Color.white, false);
    }

    /// <summary>The atlas to draw <paramref name="layout"/> from at scale <paramref name="k"/>, holding all its characters.</summary>
    private RlFont FaceFor(TextLayout layout, Font? font, Vector2 k)
    {
        var face = Fonts.Face(font);
        // Must come before ForPixels, so that the atlas returned can include this layout's
        // characters.
        face.Want(layout);
        // Sized for the window, so glyphs are not resampled from a view-sized atlas: size 96 at
        // scale 1 in a 0.5 letterbox asks for 48 pixels.
        return face.ForPixels(layout.Size * k.Y * _pixelScale);
    }

    /// <summary>Draws laid-out glyphs from <paramref name="origin"/> (view pixels), layout units times <paramref name="k"/>.</summary>
    private void DrawGlyphs(TextLayout layout, RlFont face, Vector2 origin, Vector2 k, Color baseColor, Color overrideColor, bool useOverride)
    {
        var size = layout.Size * k.Y;
        // Centres the glyph box in its line: a line height of 120 with size 96 moves glyphs down
        // by 12.
        var lift = (layout.LineHeight * k.Y - size) / 2f;
        for (var i = 0; i < layout.Count; i++)
        {
            var cp = layout.Codepoint(i);
            if (cp <= ' ')
            {
                continue;
            }
            var flags = layout.Flags(i);
            // An outline pass ignores rich-text colours; otherwise a run's colour replaces the
            // base. Either way the base alpha multiplies in, so an outline at 0.6 on text at 0.5
            // draws at 0.3.
            var color = useOverride ? overrideColor.WithAlpha(overrideColor.a * baseColor.a)
                : (flags & TextLayout.HasColor) != 0 ? layout.RunColor(i).WithAlpha(layout.RunColor(i).a * baseColor.a)
                : baseColor;
            var p = layout.Position(i);
            var at = new Vector2(origin.X + (p.X * k.X), origin.Y + (p.Y * k.Y) + lift);
            var rl = ToRl(color);
            Raylib.DrawTextCodepoint(face, cp, at, size, rl);
            Glyphs++;
            GlyphLog?.Add(new Rectangle(at.X, at.Y, size, size));
            if ((flags & TextLayout.Bold) != 0)
            {
                // Bold is a second copy shifted right by 4% of the size, at least one pixel, so it
                // counts as two glyphs.
                Raylib.DrawTextCodepoint(face, cp, at + new Vector2(MathF.Max(1f, size * 0.04f), 0f), size, rl);
                Glyphs++;
                GlyphLog?.Add(new Rectangle(at.X, at.Y, size, size));
            }
        }
    }

    /// <summary>
    /// Clamping comes first because a byte cannot hold values outside 0 to 255; adding 0.5 rounds
    /// to nearest, so 0.5 becomes 128.
    /// </summary>
    private static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Only the textures are created here; the fonts were passed in and are left to their owner.
    /// </summary>
    public void Dispose() => _textures.Dispose();
}
