namespace Engine;

/// <summary>
/// What one frame draws, in drawing order: the world (sprites and labels by sorting order; within
/// one order sprites before labels, then hierarchy order), then the canvases lowest sorting order
/// first, each in hierarchy order with a text above the image of its own object. Built above the
/// platform seam every frame into reused storage; a backend submits it, the headless one keeps it
/// for tests. Items are valid until the next frame is built.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private PlacedGlyph[] _glyphs = new PlacedGlyph[512];
    private int _filled;

    public int Count { get; private set; }

    /// <summary>Glyphs of every glyphs item together.</summary>
    public int GlyphTotal { get; private set; }

    /// <summary>The colour the view is cleared to first: the main camera's background, black without a camera.</summary>
    public Color Background { get; internal set; } = Color.black;

    public ref readonly DrawItem this[int index] => ref _items[index];

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The glyphs of a glyphs item, in drawing order (outline passes first, bold doubles after their glyph).</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs(in DrawItem item) => _glyphs.AsSpan(item.FirstGlyph, item.GlyphCount);

    internal void Clear()
    {
        Count = 0;
        GlyphTotal = 0;
        Background = Color.black;
    }

    internal ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>Lets go of the objects that last frame's longer list still named, so a dropped scene is not kept alive.</summary>
    internal void ReleaseStale()
    {
        if (_filled > Count)
        {
            Array.Clear(_items, Count, _filled - Count);
        }
        _filled = Count;
    }

    /// <summary>Drops the last item, which turned out to draw nothing.</summary>
    internal void RemoveLast() => _items[--Count] = default;

    internal void TruncateGlyphs(int count) => GlyphTotal = count;

    internal void AddGlyph(in PlacedGlyph glyph)
    {
        if (GlyphTotal == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, GlyphTotal * 2);
        }
        _glyphs[GlyphTotal++] = glyph;
    }

    /// <summary>The items whose owner sits on an object of this name, in drawing order. Allocates: for tests and tools.</summary>
    public List<DrawItem> ItemsOf(string objectName)
    {
        var found = new List<DrawItem>();
        foreach (ref readonly var item in Items)
        {
            if (item.Name == objectName)
            {
                found.Add(item);
            }
        }
        return found;
    }

    /// <summary>The items whose owner sits on <paramref name="obj"/> or, with <paramref name="includeChildren"/>, anywhere below it. Allocates.</summary>
    public List<DrawItem> ItemsOf(GameObject obj, bool includeChildren = false)
    {
        var found = new List<DrawItem>();
        foreach (ref readonly var item in Items)
        {
            if (item.Object == obj || (includeChildren && IsBelow(item.Object.transform, obj.transform)))
            {
                found.Add(item);
            }
        }
        return found;
    }

    /// <summary>The glyphs items showing exactly this text. Allocates.</summary>
    public List<DrawItem> ItemsShowing(string text)
    {
        var found = new List<DrawItem>();
        foreach (ref readonly var item in Items)
        {
            if (item.Kind == DrawKind.Glyphs && item.Text == text)
            {
                found.Add(item);
            }
        }
        return found;
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        for (var x = t.parent; x != null; x = x.parent)
        {
            if (x == root)
            {
                return true;
            }
        }
        return false;
    }
}
