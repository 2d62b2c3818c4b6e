using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// Draws one frame in view coordinates inside the letterbox: the main camera's background, the
/// world's sprites and labels in drawing order, then the canvases. A camera transform with the
/// letterbox scale and offset maps view pixels to the window, so nothing is drawn at the full
/// view size and scaled afterwards. The frame is recorded first and submitted afterwards with
/// items of one texture brought together wherever no overlapping item has to come between them,
/// so what is seen is what drawing order gives while the GPU gets few draw calls. A
/// <see cref="RectClip"/> becomes a scissor change that no item is moved across.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly DrawList _list = new();
    private readonly RaylibTextures _textures = new();
    private Command[] _commands = new Command[512];
    private int _commandCount;
    private Item[] _items = new Item[128];
    private int _itemCount;
    private Rectangle[] _bounds = new Rectangle[128];
    private uint[] _itemTextures = new uint[128];
    private int[] _order = new int[128];
    private int[] _depth = new int[128];
    private uint _shapesTexture;
    private Letterbox _box;
    private Rectangle _clip;
    private bool _clipped;

    public RaylibRenderer(RaylibFonts fonts) => Fonts = fonts;

    public RaylibFonts Fonts { get; }

    /// <summary>Textured quads and glyphs drawn in the last frame.</summary>
    public int Quads { get; private set; }

    public int Glyphs { get; private set; }

    /// <summary>What the last frame asked of raylib: texture runs, clears, scissor and camera changes, batch flushes.</summary>
    public FrameCounts Counts => _counts;

    /// <summary>When set, every quad's and glyph's view rectangle of the next frames is added here (a benchmark's fair baseline draws the same).</summary>
    internal List<Rectangle>? QuadLog { get; set; }

    internal List<Rectangle>? GlyphLog { get; set; }

    private float _pixelScale = 1f;
    private FrameCounts _counts;
    private bool _bars;

    /// <summary>
    /// Per frame calls into raylib that end a GL draw call or touch the whole target. A texture run is
    /// one GL draw call of the batch; every flush (scissor and camera changes, the end of drawing) ends one too.
    /// </summary>
    internal struct FrameCounts
    {
        public int TextureRuns;

        /// <summary>The texture runs the frame would take drawn item by item in drawing order.</summary>
        public int RunsInDrawingOrder;
        public int ScissorChanges;
        public int ModePairs;
        public int Clears;
        public int Flushes;
        public int ExplicitFlushes;

        public override readonly string ToString() =>
            $"{TextureRuns} texture runs ({RunsInDrawingOrder} in drawing order), {ScissorChanges} scissor changes, {ModePairs} BeginMode2D/EndMode2D, {Clears} clears, {Flushes} batch flushes, {ExplicitFlushes} DrawRenderBatchActive";
    }

    /// <summary>Draws the frame between the caller's BeginDrawing and EndDrawing: bars, view, world, canvases.</summary>
    public void Draw(World world, Letterbox box, Color barColor)
    {
        Begin(world, box, barColor);
        Submit();
        End();
    }

    /// <summary>
    /// Records the frame and readies the target: bars and background cleared (one clear when the
    /// view fills the window), the view's scissor only when there are bars, one camera for the whole frame.
    /// </summary>
    internal void Begin(World world, Letterbox box, Color barColor)
    {
        _counts = default;
        Record(world, box);
        var r = box.ViewRect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        _bars = x > 0 || y > 0 || w < box.windowWidth || h < box.windowHeight;
        var camera = Camera.main ?? _list.Camera;
        var background = ToRl(camera?.backgroundColor ?? Color.black);
        if (_bars)
        {
            Raylib.ClearBackground(ToRlBar(barColor));
            Raylib.BeginScissorMode(x, y, w, h);
            _counts.Clears++;
            _counts.ScissorChanges++;
            _counts.Flushes++;
        }
        Raylib.BeginMode2D(new Camera2D { Offset = new Vector2(box.offsetX, box.offsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = box.scale });
        _counts.ModePairs++;
        _counts.Flushes++;
        // A clear honours the scissor, so the view is filled without a full-view blended quad.
        Raylib.ClearBackground(background);
        _counts.Clears++;
    }

    /// <summary>Hands the recorded items to raylib's batch in the planned order.</summary>
    internal void Submit()
    {
        // Items are reordered only between clip changes, so none leaves or enters its clip.
        for (int start = 0, n = 0; n <= _itemCount; n++)
        {
            if (n == _itemCount || _items[n].barrier)
            {
                PlanOrder(_bounds.AsSpan(start, n - start), _itemTextures.AsSpan(start, n - start), _depth, _order.AsSpan(start, n - start), start);
                start = n + 1;
            }
            if (n < _itemCount && _items[n].barrier)
            {
                _order[n] = n;
            }
        }
        var last = uint.MaxValue;
        for (var n = 0; n < _itemCount; n++)
        {
            if (!_items[n].barrier && _itemTextures[n] != last)
            {
                last = _itemTextures[n];
                _counts.RunsInDrawingOrder++;
            }
        }
        last = uint.MaxValue;
        for (var n = 0; n < _itemCount; n++)
        {
            ref var item = ref _items[_order[n]];
            if (!item.barrier && item.texture != last)
            {
                last = item.texture;
                _counts.TextureRuns++;
            }
            for (var c = item.first; c < item.first + item.count; c++)
            {
                Replay(ref _commands[c]);
            }
        }
    }

    /// <summary>Ends the camera and the scissor, which flushes the batch.</summary>
    internal void End()
    {
        Raylib.EndMode2D();
        _counts.Flushes++;
        if (_bars)
        {
            Raylib.EndScissorMode();
            _counts.ScissorChanges++;
            _counts.Flushes++;
        }
        // EndDrawing flushes once more, with nothing left in the batch.
        _counts.Flushes++;
    }

    /// <summary>
    /// Orders items for drawing: an item's layer is one above the highest layer of any earlier item
    /// it overlaps, so overlapping items keep their order; within a layer items are grouped by
    /// texture, then kept in drawing order. Items that only touch do not overlap.
    /// </summary>
    internal static void PlanOrder(ReadOnlySpan<Rectangle> bounds, ReadOnlySpan<uint> textures, int[] depth, int[] order)
        => PlanOrder(bounds, textures, depth, order.AsSpan(0, bounds.Length), 0);

    /// <summary><see cref="PlanOrder(ReadOnlySpan{Rectangle}, ReadOnlySpan{uint}, int[], int[])"/> of a run of items that starts at item <paramref name="first"/>; the order holds item numbers.</summary>
    private static void PlanOrder(ReadOnlySpan<Rectangle> bounds, ReadOnlySpan<uint> textures, int[] depth, Span<int> order, int first)
    {
        var count = bounds.Length;
        for (var i = 0; i < count; i++)
        {
            var d = 0;
            var b = bounds[i];
            for (var j = 0; j < i; j++)
            {
                if (depth[j] >= d && Overlap(b, bounds[j]))
                {
                    d = depth[j] + 1;
                }
            }
            depth[i] = d;
            order[i] = i;
        }
        PlanSort(textures, depth, order);
        for (var i = 0; i < count; i++)
        {
            order[i] += first;
        }
    }

    private static void PlanSort(ReadOnlySpan<uint> textures, int[] depth, Span<int> order)
    {
        var count = order.Length;
        // Insertion sort: stable and allocation-free; the layers come nearly sorted.
        for (var i = 1; i < count; i++)
        {
            var item = order[i];
            var j = i - 1;
            while (j >= 0 && Before(item, order[j], depth, textures))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }

    private static bool Before(int a, int b, int[] depth, ReadOnlySpan<uint> textures) =>
        depth[a] != depth[b] ? depth[a] < depth[b] : textures[a] != textures[b] ? textures[a] < textures[b] : a < b;

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void Record(World world, Letterbox box)
    {
        Quads = 0;
        Glyphs = 0;
        _commandCount = 0;
        _itemCount = 0;
        _pixelScale = box.scale;
        _box = box;
        _clipped = false;
        _shapesTexture = Raylib.GetShapesTexture().Id;
        _list.Gather(world);
        WantCharacters();
        var camera = Camera.main ?? _list.Camera;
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

    /// <summary>
    /// Tells the faces every character of the frame before anything is recorded: a face rebuilds an
    /// atlas when its set grows, and recorded glyphs must not point at an atlas that is gone by replay.
    /// </summary>
    private void WantCharacters()
    {
        for (var i = 0; i < _list.Count; i++)
        {
            if (_list.At(i) is TextMesh m)
            {
                Fonts.Face(m.font).Want(m.Layout());
            }
        }
        foreach (var canvas in _list.Canvases)
        {
            WantUI(canvas.transform);
        }
    }

    private void WantUI(Transform t)
    {
        var obj = t.gameObject;
        if (!obj.activeSelf || !obj.IsAlive)
        {
            return;
        }
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Text { enabled: true } text && text.text.Length > 0)
            {
                Fonts.Face(text.font).Want(text.Layout());
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            WantUI(t.GetChild(i));
        }
    }

    private enum Kind : byte
    {
        Quad,
        Patch,
        Rect,
        Glyph,
        Clip,
    }

    /// <summary>One raylib draw call as recorded.</summary>
    private struct Command
    {
        public Kind kind;
        public Texture2D texture;
        public RlFont font;
        public NPatchInfo patch;
        public Rectangle src;
        public Rectangle dest;
        public RlColor tint;
        public int codepoint;
    }

    /// <summary>Commands of one sprite, image or text: one texture, drawn together in their own order.</summary>
    private struct Item
    {
        public int first;
        public int count;
        public uint texture;
        public bool barrier;
    }

    private void Replay(ref Command c)
    {
        switch (c.kind)
        {
            case Kind.Clip:
                Scissor(c.codepoint != 0, c.dest);
                break;
            case Kind.Quad:
                Raylib.DrawTexturePro(c.texture, c.src, c.dest, Vector2.Zero, 0f, c.tint);
                break;
            case Kind.Patch:
                Raylib.DrawTextureNPatch(c.texture, c.patch, c.dest, Vector2.Zero, 0f, c.tint);
                break;
            case Kind.Rect:
                Raylib.DrawRectangleRec(c.dest, c.tint);
                break;
            case Kind.Glyph:
                Raylib.DrawTextCodepoint(c.font, c.codepoint, new Vector2(c.dest.X, c.dest.Y), c.dest.Height, c.tint);
                break;
        }
    }

    /// <summary>Sets raylib's scissor to a clip in view pixels, within the view's own when there are bars, or clears it.</summary>
    private void Scissor(bool clipped, Rectangle clip)
    {
        var r = _box.ViewRect;
        float x0 = r.x, y0 = r.y, x1 = r.x + r.width, y1 = r.y + r.height;
        if (clipped)
        {
            var a = _box.ViewToWindow(new Vector2(clip.X, clip.Y));
            var b = _box.ViewToWindow(new Vector2(clip.X + clip.Width, clip.Y + clip.Height));
            x0 = MathF.Max(x0, a.X);
            y0 = MathF.Max(y0, a.Y);
            x1 = MathF.Min(x1, b.X);
            y1 = MathF.Min(y1, b.Y);
        }
        _counts.ScissorChanges++;
        _counts.Flushes++;
        if (!clipped && !_bars)
        {
            Raylib.EndScissorMode();
            return;
        }
        int x = (int)MathF.Round(x0), y = (int)MathF.Round(y0);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Round(x1) - x), Math.Max(0, (int)MathF.Round(y1) - y));
    }

    private void BeginItem(uint texture)
    {
        if (_itemCount == _items.Length)
        {
            var n = _itemCount * 2;
            Array.Resize(ref _items, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _itemTextures, n);
            Array.Resize(ref _order, n);
            Array.Resize(ref _depth, n);
        }
        _items[_itemCount] = new Item { first = _commandCount, count = 0, texture = texture };
        _itemTextures[_itemCount] = texture;
        _bounds[_itemCount] = default;
        _itemCount++;
    }

    /// <summary>Adds a command to the open item and widens its bounds by <paramref name="covers"/>.</summary>
    private ref Command Add(Kind kind, Rectangle covers)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commandCount * 2);
        }
        var i = _itemCount - 1;
        ref var item = ref _items[i];
        covers = Normalised(covers);
        _bounds[i] = item.count == 0 ? covers : Union(_bounds[i], covers);
        item.count++;
        ref var c = ref _commands[_commandCount++];
        c.kind = kind;
        return ref c;
    }

    private static Rectangle Normalised(Rectangle r) => new(
        MathF.Min(r.X, r.X + r.Width), MathF.Min(r.Y, r.Y + r.Height), MathF.Abs(r.Width), MathF.Abs(r.Height));

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private void DrawSprite(Camera camera, SpriteRenderer s)
    {
        var sprite = s.sprite!;
        var tex = _textures.Get(sprite);
        var t = s.transform;
        var at = camera.WorldToView(t.position);
        var scale = t.lossyScale;
        var ppu = camera.PixelsPerUnit;
        var tiled = s.size != Vector2.Zero;
        var size = tiled ? s.size : sprite.worldSize;
        var w = size.X * MathF.Abs(scale.X) * ppu;
        var h = size.Y * MathF.Abs(scale.Y) * ppu;
        var dest = new Rectangle(at.X - (sprite.pivot.X * w), at.Y - ((1f - sprite.pivot.Y) * h), w, h);
        var m = s.material;
        var tw = (float)tex.texture.Width;
        var th = (float)tex.texture.Height;
        Rectangle src;
        if (tiled || m.mainTextureOffset != Vector2.Zero || m.mainTextureScale != Vector2.One)
        {
            RaylibTextures.EnsureRepeat(tex);
            // Texture rows run down while the offset's v runs up.
            // A sized renderer repeats the sprite at its own size.
            var repeat = tiled ? size / sprite.worldSize : Vector2.One;
            src = new Rectangle(m.mainTextureOffset.X * tw, -m.mainTextureOffset.Y * th, tw * repeat.X * m.mainTextureScale.X, th * repeat.Y * m.mainTextureScale.Y);
        }
        else
        {
            src = new Rectangle(0f, 0f, tw, th);
        }
        if (scale.X < 0f)
        {
            src.Width = -src.Width;
        }
        if (scale.Y < 0f)
        {
            src.Height = -src.Height;
        }
        BeginItem(tex.texture.Id);
        ref var c = ref Add(Kind.Quad, dest);
        c.texture = tex.texture;
        c.src = src;
        c.dest = dest;
        c.tint = ToRl(s.color);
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
        BeginItem(face.Texture.Id);
        if (m.outlineColor.a > 0f)
        {
            var d = MathF.Max(1f, m.characterSize * ppu * 0.04f);
            DrawGlyphs(layout, face, centre + new Vector2(-d, 0f), k, m.color, m.outlineColor, true);
            DrawGlyphs(layout, face, centre + new Vector2(d, 0f), k, m.color, m.outlineColor, true);
            DrawGlyphs(layout, face, centre + new Vector2(0f, -d), k, m.color, m.outlineColor, true);
            DrawGlyphs(layout, face, centre + new Vector2(0f, d), k, m.color, m.outlineColor, true);
        }
        DrawGlyphs(layout, face, centre, k, m.color, Color.white, false);
    }

    private void DrawUI(Transform t, float alpha)
    {
        var obj = t.gameObject;
        if (!obj.activeSelf || !obj.IsAlive)
        {
            return;
        }
        var components = obj.components;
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
        var outerClip = _clip;
        var outerClipped = _clipped;
        var clips = obj.GetComponent<RectClip>() is { enabled: true } && t is RectTransform;
        if (clips)
        {
            var r = ViewRect((RectTransform)t);
            var clip = _clipped ? Intersect(_clip, r) : r;
            if (clip.Width <= 0f || clip.Height <= 0f)
            {
                return;
            }
            _clip = clip;
            _clipped = true;
            AddClip(true, clip);
        }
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
        if (clips)
        {
            _clip = outerClip;
            _clipped = outerClipped;
            AddClip(outerClipped, outerClip);
        }
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(0f, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0f, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    /// <summary>Records a scissor change to <paramref name="clip"/> (view pixels), or back to the view alone.</summary>
    private void AddClip(bool clipped, Rectangle clip)
    {
        BeginItem(0);
        _items[_itemCount - 1].barrier = true;
        ref var c = ref Add(Kind.Clip, default);
        c.dest = clip;
        c.codepoint = clipped ? 1 : 0;
    }

    private static Rectangle ViewRect(RectTransform rt)
    {
        var r = rt.WorldRect;
        var topLeft = CanvasSpace.ToView(new Vector2(r.x, r.yMax));
        return new Rectangle(topLeft.X, topLeft.Y, r.width, r.height);
    }

    private void DrawImage(Image image, float alpha)
    {
        var dest = ViewRect(image.rectTransform);
        var c = image.color * image.tint;
        var tint = ToRl(c.WithAlpha(c.a * alpha));
        Quads++;
        QuadLog?.Add(dest);
        if (image.sprite == null)
        {
            BeginItem(_shapesTexture);
            ref var r = ref Add(Kind.Rect, dest);
            r.dest = dest;
            r.tint = tint;
            return;
        }
        var tex = _textures.Get(image.sprite);
        BeginItem(tex.texture.Id);
        var src = new Rectangle(0f, 0f, tex.texture.Width, tex.texture.Height);
        if (image.isSliced)
        {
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
            ref var p = ref Add(Kind.Patch, dest);
            p.texture = tex.texture;
            p.patch = patch;
            p.dest = dest;
            p.tint = tint;
            return;
        }
        ref var q = ref Add(Kind.Quad, dest);
        q.texture = tex.texture;
        q.src = src;
        q.dest = dest;
        q.tint = tint;
    }

    private void DrawText(Text text, float alpha)
    {
        var layout = text.Layout();
        var rt = text.rectTransform;
        var r = ViewRect(rt);
        var s = rt.lossyScale;
        var c = text.color * text.tint;
        var k = new Vector2(s.X, s.Y);
        var face = FaceFor(layout, text.font, k);
        BeginItem(face.Texture.Id);
        DrawGlyphs(layout, face, new Vector2(r.X, r.Y), k, c.WithAlpha(c.a * alpha), Color.white, false);
    }

    /// <summary>The atlas to draw <paramref name="layout"/> from at scale <paramref name="k"/>, holding all its characters.</summary>
    private RlFont FaceFor(TextLayout layout, Font? font, Vector2 k)
    {
        var face = Fonts.Face(font);
        face.Want(layout);
        return face.ForPixels(layout.Size * k.Y * _pixelScale);
    }

    /// <summary>Draws laid-out glyphs from <paramref name="origin"/> (view pixels), layout units times <paramref name="k"/>.</summary>
    private void DrawGlyphs(TextLayout layout, RlFont face, Vector2 origin, Vector2 k, Color baseColor, Color overrideColor, bool useOverride)
    {
        var size = layout.Size * k.Y;
        var lift = (layout.LineHeight * k.Y - size) / 2f;
        for (var i = 0; i < layout.Count; i++)
        {
            var cp = layout.Codepoint(i);
            if (cp <= ' ')
            {
                continue;
            }
            var flags = layout.Flags(i);
            var color = useOverride ? overrideColor.WithAlpha(overrideColor.a * baseColor.a)
                : (flags & TextLayout.HasColor) != 0 ? layout.RunColor(i).WithAlpha(layout.RunColor(i).a * baseColor.a)
                : baseColor;
            var p = layout.Position(i);
            var at = new Vector2(origin.X + (p.X * k.X), origin.Y + (p.Y * k.Y) + lift);
            var rl = ToRl(color);
            AddGlyph(face, cp, at, size, rl);
            Glyphs++;
            GlyphLog?.Add(new Rectangle(at.X, at.Y, size, size));
            if ((flags & TextLayout.Bold) != 0)
            {
                AddGlyph(face, cp, at + new Vector2(MathF.Max(1f, size * 0.04f), 0f), size, rl);
                Glyphs++;
                GlyphLog?.Add(new Rectangle(at.X, at.Y, size, size));
            }
        }
    }

    /// <summary>Records one glyph; its bounds are the quad raylib draws for it (offset, padding and scale as DrawTextCodepoint places them).</summary>
    private unsafe void AddGlyph(RlFont face, int cp, Vector2 at, float size, RlColor tint)
    {
        var index = Raylib.GetGlyphIndex(face, cp);
        var k = size / face.BaseSize;
        var pad = face.GlyphPadding;
        var rec = face.Recs[index];
        var glyph = face.Glyphs[index];
        var covers = new Rectangle(at.X + ((glyph.OffsetX - pad) * k), at.Y + ((glyph.OffsetY - pad) * k), (rec.Width + (2f * pad)) * k, (rec.Height + (2f * pad)) * k);
        ref var c = ref Add(Kind.Glyph, covers);
        c.font = face;
        c.codepoint = cp;
        c.dest = new Rectangle(at.X, at.Y, size, size);
        c.tint = tint;
    }

    private static RlColor ToRlBar(Color c) => new((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), (byte)(c.a * 255f));

    private static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose() => _textures.Dispose();
}
