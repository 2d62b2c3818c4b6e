using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// Submits a frame's <see cref="DrawList"/> to raylib in view coordinates inside the letterbox: a
/// camera transform with the letterbox scale and offset maps view pixels to the window, so nothing
/// is drawn at the full view size and scaled afterwards. Each item becomes raylib calls of one
/// texture; between clip changes items are regrouped by <see cref="BatchPlanner"/> so that what is
/// seen is what drawing order gives while the GPU gets few draw calls. A clip item becomes a
/// scissor change that no item is moved across.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly RaylibTextures _textures;
    private readonly BatchPlanner _planner = new();
    private Command[] _commands = new Command[512];
    private int _commandCount;
    // Sized for a busy level frame (about 200 items), so play grows nothing.
    private Item[] _items = new Item[512];
    private int _itemCount;
    private RectF[] _bounds = new RectF[512];
    private uint[] _itemTextures = new uint[512];
    private int[] _order = new int[512];
    private uint _shapesTexture;
    private Letterbox _box;
    private bool _bars;

    public RaylibRenderer(RaylibFonts fonts)
        : this(fonts, new RaylibTextures())
    {
    }

    /// <summary>Over <paramref name="textures"/>, which may have begun decoding before the window opened.</summary>
    public RaylibRenderer(RaylibFonts fonts, RaylibTextures textures)
    {
        Fonts = fonts;
        _textures = textures;
    }

    public RaylibFonts Fonts { get; }

    /// <summary>The textures of last frame's items in drawing order, and the order they were submitted in (for measurements).</summary>
    internal ReadOnlySpan<uint> ItemTextures => _itemTextures.AsSpan(0, _itemCount);

    internal ReadOnlySpan<int> SubmitOrder => _order.AsSpan(0, _itemCount);

    /// <summary>Whether last frame cut the bars off with a scissor.</summary>
    internal bool HadBars => _bars;

    /// <summary>
    /// Last frame's raylib calls in the order they were made, for a measurement that replays the same
    /// load without the engine: textured quads, plain rectangles, and scissor changes in window pixels
    /// (zero size and off: scissor ended).
    /// </summary>
    internal IEnumerable<SubmittedCall> Submitted()
    {
        for (var n = 0; n < _itemCount; n++)
        {
            var item = _items[_order[n]];
            for (var c = item.first; c < item.first + item.count; c++)
            {
                var cmd = _commands[c];
                if (cmd.kind == Kind.Clip)
                {
                    var on = ScissorRect(cmd.clipped, cmd.dest, out var x, out var y, out var w, out var h);
                    yield return new SubmittedCall(SubmittedKind.Scissor, default, default, new Rectangle(x, y, w, h), default, on);
                }
                else
                {
                    yield return new SubmittedCall(cmd.kind == Kind.Rect ? SubmittedKind.Rect : SubmittedKind.Quad, cmd.texture, cmd.src, cmd.dest, cmd.tint, true);
                }
            }
        }
    }

    internal enum SubmittedKind : byte
    {
        Quad,
        Rect,
        Scissor,
    }

    internal readonly record struct SubmittedCall(SubmittedKind Kind, Texture2D Texture, Rectangle Source, Rectangle Dest, RlColor Tint, bool ScissorOn);

    /// <summary>Draws the frame between the caller's BeginDrawing and EndDrawing: bars, view, world, canvases.</summary>
    public void Draw(DrawList frame, Letterbox box, Engine.Color? barColor)
    {
        Begin(frame, box, barColor);
        Submit();
        End();
    }

    /// <summary>
    /// Records the frame and readies the target: bars (in <paramref name="barColor"/>, or the frame's
    /// background when none is given) and background cleared (one clear when the
    /// view fills the window), the view's scissor only when there are bars, one camera for the whole frame.
    /// </summary>
    internal void Begin(DrawList frame, Letterbox box, Engine.Color? barColor)
    {
        _box = box;
        Fonts.NextFrame();
        Record(frame);
        Fonts.BuildAhead(box.scale);
        _textures.UploadAhead();
        var r = box.ViewRect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        _bars = x > 0 || y > 0 || w < box.windowWidth || h < box.windowHeight;
        if (_bars)
        {
            Raylib.ClearBackground(ToRlBar(barColor ?? frame.Background));
            Raylib.BeginScissorMode(x, y, w, h);
        }
        Raylib.BeginMode2D(new Camera2D { Offset = new Vector2(box.offsetX, box.offsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = box.scale });
        // Every texture is uploaded premultiplied (see PremultipliedAlpha), and every tint recorded so.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A clear honours the scissor, so the view is filled without a full-view blended quad.
        Raylib.ClearBackground(ToRlClear(frame.Background));
    }

    /// <summary>Hands the recorded items to raylib's batch in the planned order.</summary>
    internal void Submit()
    {
        // Items are regrouped only between clip changes, so none leaves or enters its clip.
        var start = 0;
        for (var n = 0; n <= _itemCount; n++)
        {
            if (n < _itemCount && !_items[n].barrier)
            {
                continue;
            }
            var length = n - start;
            _planner.Plan(_bounds.AsSpan(start, length), _itemTextures.AsSpan(start, length), _order.AsSpan(start, length));
            for (var i = start; i < n; i++)
            {
                _order[i] += start;
            }
            if (n < _itemCount)
            {
                _order[n] = n;
            }
            start = n + 1;
        }
        for (var n = 0; n < _itemCount; n++)
        {
            ref var item = ref _items[_order[n]];
            for (var c = item.first; c < item.first + item.count; c++)
            {
                Replay(ref _commands[c]);
            }
        }
    }

    /// <summary>Ends the camera and the scissor, which flushes the batch.</summary>
    internal void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        if (_bars)
        {
            Raylib.EndScissorMode();
        }
    }

    private void Record(DrawList frame)
    {
        _commandCount = 0;
        _itemCount = 0;
        _shapesTexture = Raylib.GetShapesTexture().Id;
        WantCharacters(frame);
        var items = frame.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    RecordSprite(in item);
                    break;
                case DrawKind.NineSlice:
                    RecordNineSlice(in item);
                    break;
                case DrawKind.Rect:
                    BeginItem(_shapesTexture);
                    ref var r = ref Add(Kind.Rect, item.Rect);
                    r.dest = ToRl(item.Rect);
                    r.tint = ToRl(item.Color);
                    break;
                case DrawKind.Glyphs:
                    RecordGlyphs(frame, in item);
                    break;
                case DrawKind.Clip:
                    BeginItem(0);
                    _items[_itemCount - 1].barrier = true;
                    ref var c = ref Add(Kind.Clip, default);
                    c.dest = ToRl(item.ClipRect);
                    c.clipped = item.Clipped;
                    break;
            }
        }
    }

    /// <summary>
    /// Tells the faces every character of the frame before anything is recorded: a face rebuilds an
    /// atlas when its set grows, and recorded glyphs must not point at an atlas that is gone by replay.
    /// </summary>
    private void WantCharacters(DrawList frame)
    {
        var items = frame.Items;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == DrawKind.Glyphs)
            {
                var face = Fonts.Face(items[i].Font);
                if (items[i].Font is { } font)
                {
                    face.Want(font);
                }
                face.Want(frame.Glyphs(in items[i]));
            }
        }
    }

    private void RecordSprite(in DrawItem item)
    {
        var tex = _textures.Get(item.Sprite!);
        if (item.Repeats)
        {
            RaylibTextures.EnsureRepeat(tex);
        }
        BeginItem(tex.texture.Id);
        ref var c = ref Add(Kind.Quad, item.Rect);
        c.texture = tex.texture;
        c.src = ToRl(item.Source);
        c.dest = ToRl(item.Rect);
        c.tint = ToRl(item.Color);
    }

    private void RecordNineSlice(in DrawItem item)
    {
        var tex = _textures.Get(item.Sprite!);
        BeginItem(tex.texture.Id);
        Span<NineSliceQuad> quads = stackalloc NineSliceQuad[NineSlice.MaxQuads];
        var n = NineSlice.Quads(in item, quads);
        var tint = ToRl(item.Color);
        for (var i = 0; i < n; i++)
        {
            ref var c = ref Add(Kind.Quad, quads[i].Dest);
            c.texture = tex.texture;
            c.src = ToRl(quads[i].Source);
            c.dest = ToRl(quads[i].Dest);
            c.tint = tint;
        }
    }

    private void RecordGlyphs(DrawList frame, in DrawItem item)
    {
        var face = Fonts.Face(item.Font).ForPixels(item.FontPixels * _box.scale);
        BeginItem(face.Texture.Id);
        foreach (ref readonly var g in frame.Glyphs(in item))
        {
            AddGlyph(face, in g);
        }
    }

    /// <summary>
    /// Records one glyph as the quad DrawTextCodepoint would draw for it (offset, padding and scale
    /// placed the same way), so the glyph is looked up in the atlas once, not again at replay.
    /// </summary>
    private unsafe void AddGlyph(RlFont face, in PlacedGlyph g)
    {
        var index = Raylib.GetGlyphIndex(face, g.Codepoint);
        var k = g.Size / face.BaseSize;
        var at = g.Position;
        if (MathF.Abs((g.Size * _box.scale) - face.BaseSize) <= 0.5f)
        {
            // An atlas made for this size: texels land one to one on window pixels, from a whole pixel.
            k = 1f / _box.scale;
            at = new Vector2(Snap(at.X, _box.offsetX), Snap(at.Y, _box.offsetY));
        }
        var pad = face.GlyphPadding;
        var rec = face.Recs[index];
        var glyph = face.Glyphs[index];
        var covers = new RectF(at.X + ((glyph.OffsetX - pad) * k), at.Y + ((glyph.OffsetY - pad) * k), (rec.Width + (2f * pad)) * k, (rec.Height + (2f * pad)) * k);
        ref var c = ref Add(Kind.Quad, covers);
        c.texture = face.Texture;
        c.src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
        c.dest = ToRl(covers);
        c.tint = ToRl(g.Color);
    }

    private enum Kind : byte
    {
        Quad,
        Rect,
        Clip,
    }

    /// <summary>One raylib draw call as recorded.</summary>
    private struct Command
    {
        public Kind kind;
        public Texture2D texture;
        public Rectangle src;
        public Rectangle dest;
        public RlColor tint;
        public bool clipped;
    }

    /// <summary>Commands of one draw item: one texture, drawn together in their own order; a barrier is a clip change.</summary>
    private struct Item
    {
        public int first;
        public int count;
        public bool barrier;
    }

    private void Replay(ref Command c)
    {
        switch (c.kind)
        {
            case Kind.Quad:
                Raylib.DrawTexturePro(c.texture, c.src, c.dest, Vector2.Zero, 0f, c.tint);
                break;
            case Kind.Rect:
                Raylib.DrawRectangleRec(c.dest, c.tint);
                break;
            case Kind.Clip:
                Scissor(c.clipped, c.dest);
                break;
        }
    }

    /// <summary>Sets raylib's scissor to a clip in view pixels, within the view's own when there are bars, or clears it.</summary>
    private void Scissor(bool clipped, Rectangle clip)
    {
        if (ScissorRect(clipped, clip, out var x, out var y, out var w, out var h))
        {
            Raylib.BeginScissorMode(x, y, w, h);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>The scissor a clip sets in window pixels; false when it ends the scissor instead.</summary>
    private bool ScissorRect(bool clipped, Rectangle clip, out int x, out int y, out int w, out int h)
    {
        if (!clipped && !_bars)
        {
            x = y = w = h = 0;
            return false;
        }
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
        x = (int)MathF.Round(x0);
        y = (int)MathF.Round(y0);
        w = Math.Max(0, (int)MathF.Round(x1) - x);
        h = Math.Max(0, (int)MathF.Round(y1) - y);
        return true;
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
        }
        _items[_itemCount] = new Item { first = _commandCount, count = 0 };
        _itemTextures[_itemCount] = texture;
        _bounds[_itemCount] = default;
        _itemCount++;
    }

    /// <summary>Adds a command to the open item and widens its bounds by <paramref name="covers"/>.</summary>
    private ref Command Add(Kind kind, RectF covers)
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

    private static RectF Normalised(RectF r) => new(
        MathF.Min(r.x, r.xMax), MathF.Min(r.y, r.yMax), MathF.Abs(r.width), MathF.Abs(r.height));

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.x, b.x);
        var y = MathF.Min(a.y, b.y);
        return new RectF(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }

    private static Rectangle ToRl(RectF r) => new(r.x, r.y, r.width, r.height);

    // A view coordinate moved to the nearest whole window pixel.
    private float Snap(float view, float offset) => (MathF.Round(offset + (view * _box.scale)) - offset) / _box.scale;

    private static RlColor ToRlBar(Engine.Color c) => new((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), (byte)(c.a * 255f));

    private static RlColor ToRl(Engine.Color c) => PremultipliedAlpha.Tint(c);

    // A clear writes its colour as it is: no blend takes it.
    private static RlColor ToRlClear(Engine.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>See <see cref="RaylibTextures.Prepare"/>.</summary>
    public void PrepareSprite(Sprite sprite) => _textures.Prepare(sprite);


    public void Dispose() => _textures.Dispose();
}
