using System.Numerics;

namespace Engine;

/// <summary>
/// Builds a frame's <see cref="DrawList"/> from a world without allocating once its buffers have
/// grown: the world's sprite renderers and labels of the loaded scenes through the main camera (none without one),
/// ordered by a stable sort on (sorting order, sprite before label, hierarchy order), each cut to
/// the <see cref="WorldClip"/>s above it, a clip item wherever the cut changes; then the active
/// canvases by sorting order, each walked in hierarchy order with display-group alpha multiplied
/// down and <see cref="RectClip"/>s intersected down. Inactive branches, branches under a group at
/// alpha 0 or a clip of no area, and items of no alpha or entirely outside their clip are left out.
/// </summary>
internal sealed class DrawListBuilder
{
    private readonly List<Canvas> _canvases = new(16);
    private WorldEntry[] _world = new WorldEntry[256];
    private ulong[] _worldOrder = new ulong[256];
    private int _worldCount;
    private DrawList _list = null!;
    private RectF _clip;
    private bool _clipped;
    private Camera _camera = null!;
    private WorldClip? _worldClip;

    public void Build(World world, DrawList list)
    {
        _list = list;
        list.Clear();
        _worldCount = 0;
        _clipped = false;
        _clip = default;
        // Without a camera the world shows nothing, so it is not walked.
        if (Camera.main is { } camera)
        {
            _camera = camera;
            list.Background = camera.backgroundColor;
            _worldClip = null;
            Walk(world.ActiveScene);
            Walk(world.PersistentScene);
            // Sorting bare keys moves eight bytes an entry where sorting the entries would move each whole.
            Array.Sort(_worldOrder, 0, _worldCount);
            for (var i = 0; i < _worldCount; i++)
            {
                ref readonly var entry = ref _world[(int)(_worldOrder[i] & SequenceMask)];
                CutTo(entry.clip, entry.clipRect);
                switch (entry.component)
                {
                    case SpriteRenderer s:
                        AddSprite(camera, s, entry.placement);
                        break;
                    case TextMesh m:
                        AddLabel(camera, m, entry.placement);
                        break;
                }
            }
            CutTo(null, default);
            _worldClip = null;
            _camera = null!;
        }
        // Drop the references, so a destroyed scene is not kept alive by last frame's buffer.
        Array.Clear(_world, 0, _worldCount);
        Canvas.GetSorted(_canvases);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i].transform;
            AddUI(canvas, 1f, Placement.Of(canvas));
        }
        _canvases.Clear();
        list.ReleaseStale();
        _list = null!;
    }

    private void Walk(Scene scene)
    {
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsAlive && root.activeSelf && root.transform is not RectTransform)
            {
                Visit(root.transform, Placement.Of(root.transform));
            }
        }
    }

    private void Visit(Transform t, in Placement at)
    {
        var components = t.gameObject.components;
        var outerClip = _worldClip;
        var outerRect = _clip;
        if (t.gameObject.GetComponent<WorldClip>() is { enabled: true } clip)
        {
            var r = ViewRect(clip.WorldRect);
            var cut = _worldClip != null ? DrawItem.Intersect(_clip, r) : r;
            if (cut.width <= 0f || cut.height <= 0f)
            {
                return;
            }
            _worldClip = clip;
            _clip = cut;
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { enabled: true } s when s.sprite != null:
                    AddWorld(s, ((long)s.sortingOrder * 2) + 0, in at);
                    break;
                case TextMesh { enabled: true } m when m.text.Length > 0:
                    AddWorld(m, ((long)m.sortingOrder * 2) + 1, in at);
                    break;
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf && child.gameObject.IsAlive)
            {
                Visit(child, at.Child(t, child));
            }
        }
        _worldClip = outerClip;
        _clip = outerRect;
    }

    /// <summary>A world rectangle (minimum corner, y up) in view pixels through the camera.</summary>
    private RectF ViewRect(RectF world)
    {
        var topLeft = _camera.WorldToView(new Vector3(world.x, world.yMax, 0f));
        var ppu = _camera.PixelsPerUnit;
        return new RectF(topLeft.X, topLeft.Y, world.width * ppu, world.height * ppu);
    }

    /// <summary>Makes <paramref name="clip"/> (null: none) the world clip in effect, with a clip item when that changes what is cut.</summary>
    private void CutTo(WorldClip? clip, RectF rect)
    {
        var clipped = clip != null;
        if (clipped == _clipped && (!clipped || rect == _clip))
        {
            return;
        }
        AddClip(clip ?? _worldClip!, clipped, rect);
        _worldClip = clip ?? _worldClip;
        _clipped = clipped;
        _clip = rect;
    }

    private void AddWorld(Component c, long order, in Placement at)
    {
        if (_worldCount == _world.Length)
        {
            if ((ulong)_worldCount > SequenceMask)
            {
                throw new InvalidOperationException($"More than {SequenceMask + 1} renderers in the world in one frame.");
            }
            Array.Resize(ref _world, _worldCount * 2);
            Array.Resize(ref _worldOrder, _worldCount * 2);
        }
        _world[_worldCount] = new WorldEntry(c, _worldClip, _worldClip != null ? _clip : default, at);
        // The order, made non-negative, above the sequence: equal orders keep hierarchy order.
        _worldOrder[_worldCount] = ((ulong)(order - MinOrder) << SequenceBits) | (uint)_worldCount;
        _worldCount++;
    }

    private void AddSprite(Camera camera, SpriteRenderer s, in Placement placement)
    {
        var sprite = s.sprite!;
        if (s.color.a <= 0f)
        {
            return;
        }
        var at = camera.WorldToView(placement.position);
        var scale = placement.scale;
        var ppu = camera.PixelsPerUnit;
        var tiled = s.size != Vector2.Zero;
        var size = tiled ? s.size : sprite.worldSize;
        var w = size.X * MathF.Abs(scale.X) * ppu;
        var h = size.Y * MathF.Abs(scale.Y) * ppu;
        var m = s.material;
        float tw = sprite.width, th = sprite.height;
        var repeats = tiled || m.mainTextureOffset != Vector2.Zero || m.mainTextureScale != Vector2.One;
        RectF source;
        if (repeats)
        {
            // Texture rows run down while the offset's v runs up; a sized renderer repeats the sprite at its own size.
            var repeat = tiled ? size / sprite.worldSize : Vector2.One;
            source = new RectF(m.mainTextureOffset.X * tw, -m.mainTextureOffset.Y * th, tw * repeat.X * m.mainTextureScale.X, th * repeat.Y * m.mainTextureScale.Y);
        }
        else
        {
            source = new RectF(0f, 0f, tw, th);
        }
        if (scale.X < 0f)
        {
            source = source with { width = -source.width };
        }
        if (scale.Y < 0f)
        {
            source = source with { height = -source.height };
        }
        var rect = new RectF(at.X - (sprite.pivot.X * w), at.Y - ((1f - sprite.pivot.Y) * h), w, h);
        if (OutsideClip(rect))
        {
            return;
        }
        // A sized sprite with nine-slice borders (a frame) stretches its middle instead of repeating.
        var sliced = tiled && sprite.border != Vector4.Zero;
        ref var item = ref _list.Add();
        item.Kind = sliced ? DrawKind.NineSlice : DrawKind.Sprite;
        item.Owner = s;
        item.Sprite = sprite;
        item.Rect = rect;
        item.Source = sliced ? new RectF(0f, 0f, tw, th) : source;
        item.Repeats = repeats && !sliced;
        item.Color = s.color;
        item.Clipped = _clipped;
        item.ClipRect = _clip;
    }

    private void AddLabel(Camera camera, TextMesh m, in Placement at)
    {
        if (m.color.a <= 0f)
        {
            return;
        }
        var layout = m.Layout();
        var ppu = camera.PixelsPerUnit;
        var scale = at.scale;
        var centre = camera.WorldToView(at.position);
        var k = new Vector2(ppu * scale.X, ppu * scale.Y);
        ref var item = ref BeginGlyphs(m, m.font, layout, k);
        if (m.outlineColor.a > 0f)
        {
            var d = MathF.Max(1f, m.characterSize * ppu * 0.04f);
            var outline = m.outlineColor.WithAlpha(m.outlineColor.a * m.color.a);
            PlaceGlyphs(ref item, layout, centre + new Vector2(-d, 0f), k, outline, true);
            PlaceGlyphs(ref item, layout, centre + new Vector2(d, 0f), k, outline, true);
            PlaceGlyphs(ref item, layout, centre + new Vector2(0f, -d), k, outline, true);
            PlaceGlyphs(ref item, layout, centre + new Vector2(0f, d), k, outline, true);
        }
        PlaceGlyphs(ref item, layout, centre, k, m.color, false);
        EndGlyphs(ref item);
    }

    // For an active, living object, as Visit: the canvases come so from Canvas.GetSorted, children are checked here.
    private void AddUI(Transform t, float alpha, in Placement at)
    {
        var components = t.gameObject.components;
        RectClip? clip = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true } g:
                    alpha *= g.alpha;
                    break;
                case RectClip { enabled: true } c when t is RectTransform:
                    clip = c;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        var outerClip = _clip;
        var outerClipped = _clipped;
        if (clip != null)
        {
            var r = ViewRect((RectTransform)t, in at);
            var cut = _clipped ? DrawItem.Intersect(_clip, r) : r;
            if (cut.width <= 0f || cut.height <= 0f)
            {
                return;
            }
            _clip = cut;
            _clipped = true;
            AddClip(clip, true, cut);
        }
        // Images first: a text shows above the image of its own object whatever the component order.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Image { enabled: true } image)
            {
                AddImage(image, alpha, in at);
            }
            else if (components[i] is DottedPath { enabled: true } path)
            {
                AddPath(path, alpha, in at);
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Text { enabled: true } text && text.text.Length > 0)
            {
                AddText(text, alpha, in at);
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf && child.gameObject.IsAlive)
            {
                AddUI(child, alpha, at.Child(t, child));
            }
        }
        if (clip != null)
        {
            _clip = outerClip;
            _clipped = outerClipped;
            AddClip(clip, outerClipped, outerClip);
        }
    }

    private void AddClip(Component owner, bool clipped, RectF rect)
    {
        ref var item = ref _list.Add();
        item.Kind = DrawKind.Clip;
        item.Owner = owner;
        item.Rect = rect;
        item.Clipped = clipped;
        item.ClipRect = rect;
        item.Color = Color.clear;
    }

    private static RectF ViewRect(RectTransform rt, in Placement at)
    {
        var r = RectTransform.WorldRectAt(rt.RectOfSize(at.size), at.position, at.scale);
        var topLeft = CanvasSpace.ToView(new Vector2(r.x, r.yMax));
        return new RectF(topLeft.X, topLeft.Y, r.width, r.height);
    }

    private bool OutsideClip(RectF r) =>
        _clipped && (r.xMax <= _clip.x || r.x >= _clip.xMax || r.yMax <= _clip.y || r.y >= _clip.yMax);

    // An item drawn at rect in color under the current clip; the caller sets its kind and sprite.
    private ref DrawItem AddClipped(Component owner, RectF rect, Color color)
    {
        ref var item = ref _list.Add();
        item.Owner = owner;
        item.Rect = rect;
        item.Color = color;
        item.Clipped = _clipped;
        item.ClipRect = _clip;
        return ref item;
    }

    private void AddImage(Image image, float alpha, in Placement at)
    {
        var c = image.color * image.tint;
        var color = c.WithAlpha(c.a * alpha);
        var rect = ViewRect(image.rectTransform, in at);
        if (color.a <= 0f || OutsideClip(rect))
        {
            return;
        }
        ref var item = ref AddClipped(image, rect, color);
        if (image.sprite is not { } sprite)
        {
            item.Kind = DrawKind.Rect;
            return;
        }
        item.Kind = image.isSliced ? DrawKind.NineSlice : DrawKind.Sprite;
        item.Sprite = sprite;
        item.Source = new RectF(0f, 0f, sprite.width, sprite.height);
    }

    private void AddPath(DottedPath path, float alpha, in Placement placement)
    {
        var color = path.color.WithAlpha(path.color.a * alpha);
        if (color.a <= 0f || path.sprite is not { } sprite)
        {
            return;
        }
        var s = placement.scale;
        var size = path.dotSize * s.Y;
        for (var leg = 0; leg + 1 < path.points.Length; leg++)
        {
            var count = path.Dots(leg, out var first, out var step);
            for (var i = 0; i < count; i++)
            {
                var at = CanvasSpace.ToView(first + (step * i));
                var rect = new RectF(at.X - (size / 2f), at.Y - (size / 2f), size, size);
                if (OutsideClip(rect))
                {
                    continue;
                }
                ref var item = ref AddClipped(path, rect, color);
                item.Kind = DrawKind.Sprite;
                item.Sprite = sprite;
                item.Source = new RectF(0f, 0f, sprite.width, sprite.height);
            }
        }
    }

    private void AddText(Text text, float alpha, in Placement at)
    {
        var c = text.color * text.tint;
        var color = c.WithAlpha(c.a * alpha);
        if (color.a <= 0f)
        {
            return;
        }
        var layout = text.Layout();
        var r = ViewRect(text.rectTransform, in at);
        var s = at.scale;
        var k = new Vector2(s.X, s.Y);
        ref var item = ref BeginGlyphs(text, text.font, layout, k);
        PlaceGlyphs(ref item, layout, new Vector2(r.x, r.y), k, color, false);
        EndGlyphs(ref item);
    }

    private ref DrawItem BeginGlyphs(Component owner, Font? font, TextLayout layout, Vector2 k)
    {
        ref var item = ref _list.Add();
        item.Kind = DrawKind.Glyphs;
        item.Owner = owner;
        item.Font = font;
        item.FontPixels = layout.Size * k.Y;
        item.FirstGlyph = _list.GlyphTotal;
        item.Clipped = _clipped;
        item.ClipRect = _clip;
        return ref item;
    }

    private void EndGlyphs(ref DrawItem item)
    {
        item.GlyphCount = _list.GlyphTotal - item.FirstGlyph;
        if (item.GlyphCount == 0 || OutsideClip(item.Rect))
        {
            // Nothing of it shows: spaces only, or wholly outside its clip. The item is a slot of
            // the list that RemoveLast clears, so its first glyph is read before.
            var first = item.FirstGlyph;
            _list.RemoveLast();
            _list.TruncateGlyphs(first);
        }
    }

    /// <summary>
    /// Places laid-out glyphs from <paramref name="origin"/> (view pixels), layout units times
    /// <paramref name="k"/>; an outline pass takes <paramref name="color"/> for every glyph, the text
    /// pass multiplies rich-text colours by its alpha. Bold glyphs are drawn twice, a little apart.
    /// </summary>
    private void PlaceGlyphs(ref DrawItem item, TextLayout layout, Vector2 origin, Vector2 k, Color color, bool outline)
    {
        var size = layout.Size * k.Y;
        var lift = ((layout.LineHeight * k.Y) - size) / 2f;
        var bounds = item.Rect;
        var any = item.GlyphCount > 0 || _list.GlyphTotal > item.FirstGlyph;
        for (var i = 0; i < layout.Count; i++)
        {
            var cp = layout.Codepoint(i);
            if (cp <= ' ')
            {
                continue;
            }
            var flags = layout.Flags(i);
            var glyphColor = !outline && (flags & TextLayout.HasColor) != 0
                ? layout.RunColor(i).WithAlpha(layout.RunColor(i).a * color.a)
                : color;
            var p = layout.Position(i);
            var at = new Vector2(origin.X + (p.X * k.X), origin.Y + (p.Y * k.Y) + lift);
            _list.AddGlyph(new PlacedGlyph(cp, at, size, glyphColor));
            var box = new RectF(at.X, at.Y, size, size);
            if ((flags & TextLayout.Bold) != 0)
            {
                var bold = at + new Vector2(MathF.Max(1f, size * 0.04f), 0f);
                _list.AddGlyph(new PlacedGlyph(cp, bold, size, glyphColor));
                box = box with { width = box.width + (bold.X - at.X) };
            }
            bounds = any ? Union(bounds, box) : box;
            any = true;
        }
        item.Rect = bounds;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.x, b.x);
        var y = MathF.Min(a.y, b.y);
        return new RectF(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }

    // A world renderer's sort key: its order (sorting order times two, plus one for a label) above
    // its sequence in the walk.
    private const int SequenceBits = 24;
    private const ulong SequenceMask = (1UL << SequenceBits) - 1;
    private const long MinOrder = (long)int.MinValue * 2;

    /// <summary>A world renderer with the clip it is cut to and where it stands.</summary>
    private readonly record struct WorldEntry(Component component, WorldClip? clip, RectF clipRect, Placement placement);

    /// <summary>
    /// Where an object stands: its <see cref="Transform.position"/>, <see cref="Transform.lossyScale"/>
    /// and, for a user-interface object, <see cref="RectTransform.Size"/>. The walk works each child's
    /// out from its parent's, by the same steps the properties take, instead of having every object
    /// climb to its root again (the user interface's sizes and positions climb once per level).
    /// </summary>
    private readonly record struct Placement(Vector3 position, Vector3 scale, Vector2 size)
    {
        public static Placement Of(Transform t) => new(t.position, t.lossyScale, t is RectTransform rt ? rt.Size : default);

        public Placement Child(Transform parent, Transform child)
        {
            if (child is RectTransform c && parent is RectTransform p)
            {
                return new(Transform.PositionUnder(position, scale, c.LocalPositionIn(p.RectOfSize(size))), c.ScaleUnder(scale), c.SizeIn(size));
            }
            return new(Transform.PositionUnder(position, scale, child.localPosition), child.ScaleUnder(scale), child is RectTransform r ? r.Size : default);
        }
    }
}
