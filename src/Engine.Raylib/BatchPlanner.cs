namespace Engine;

/// <summary>
/// Orders a run of items for drawing so that items of one texture come together wherever no
/// overlapping item of another texture has to come between them. An item's layer is the highest
/// layer among the earlier items it overlaps, plus one where that item's texture differs; layers
/// are drawn in turn, grouped by texture within one (textures in order of first use), items of one
/// texture in drawing order. Items that only touch do not overlap.
/// Earlier items are found through a grid of view cells, each remembering its latest items, so a
/// frame costs time in proportion to its items; an item a full cell has forgotten still counts as
/// overlapping whatever later shares that cell, which may add a layer but never reorders two
/// overlapping items.
/// </summary>
internal sealed class BatchPlanner
{
    // Cells about a board tile's size: a tile covers a few and a full-view backdrop 240, where cells
    // half as wide made the backdrops' 920 visits most of the planning's time.
    private const float CellSize = 96f;
    private const int Columns = 12;
    private const int Rows = 20;
    private const int CellCapacity = 24;

    private readonly int[] _cellItems = new int[Columns * Rows * CellCapacity];
    private readonly int[] _cellCount = new int[Columns * Rows];
    private readonly int[] _cellNext = new int[Columns * Rows];
    private readonly int[] _cellFloor = new int[Columns * Rows];
    private readonly int[] _cellGeneration = new int[Columns * Rows];
    private readonly Dictionary<uint, int> _textureRank = new(64);
    private int _generation;
    private int[] _depth = new int[256];
    private int[] _testedBy = new int[256];
    private Key[] _keys = new Key[256];

    /// <summary>Fills <paramref name="order"/> with the indices of the items, in the order to draw them.</summary>
    public void Plan(ReadOnlySpan<RectF> bounds, ReadOnlySpan<uint> textures, Span<int> order)
    {
        var count = bounds.Length;
        if (_depth.Length < count)
        {
            var n = Math.Max(count, _depth.Length * 2);
            _depth = new int[n];
            _testedBy = new int[n];
            _keys = new Key[n];
        }
        _generation++;
        _textureRank.Clear();
        for (var i = 0; i < count; i++)
        {
            _testedBy[i] = -1;
        }
        for (var i = 0; i < count; i++)
        {
            var b = bounds[i];
            Cells(b, out var c0, out var r0, out var c1, out var r1);
            var d = 0;
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    d = Math.Max(d, DepthOver(r * Columns + c, i, b, bounds, textures));
                }
            }
            _depth[i] = d;
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    Remember(r * Columns + c, i);
                }
            }
            if (!_textureRank.TryGetValue(textures[i], out var rank))
            {
                rank = _textureRank.Count;
                _textureRank.Add(textures[i], rank);
            }
            _keys[i] = new Key(d, rank, i);
        }
        var keys = _keys.AsSpan(0, count);
        keys.Sort();
        for (var i = 0; i < count; i++)
        {
            order[i] = keys[i].index;
        }
    }

    /// <summary>The lowest layer item <paramref name="i"/> may take as far as cell <paramref name="cell"/> knows.</summary>
    private int DepthOver(int cell, int i, RectF b, ReadOnlySpan<RectF> bounds, ReadOnlySpan<uint> textures)
    {
        if (_cellGeneration[cell] != _generation)
        {
            return 0;
        }
        var d = _cellFloor[cell];
        var at = cell * CellCapacity;
        var n = _cellCount[cell];
        for (var k = 0; k < n; k++)
        {
            var j = _cellItems[at + k];
            if (_testedBy[j] == i)
            {
                continue;
            }
            _testedBy[j] = i;
            if (Overlap(b, bounds[j]))
            {
                d = Math.Max(d, _depth[j] + (textures[j] != textures[i] ? 1 : 0));
            }
        }
        return d;
    }

    private void Remember(int cell, int i)
    {
        if (_cellGeneration[cell] != _generation)
        {
            _cellGeneration[cell] = _generation;
            _cellCount[cell] = 0;
            _cellNext[cell] = 0;
            _cellFloor[cell] = 0;
        }
        var at = cell * CellCapacity;
        if (_cellCount[cell] < CellCapacity)
        {
            _cellItems[at + _cellCount[cell]++] = i;
            return;
        }
        // Full: the oldest entry gives way and leaves the layer above it as a floor for the cell.
        var slot = _cellNext[cell];
        _cellFloor[cell] = Math.Max(_cellFloor[cell], _depth[_cellItems[at + slot]] + 1);
        _cellItems[at + slot] = i;
        _cellNext[cell] = (slot + 1) % CellCapacity;
    }

    private static void Cells(RectF b, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor(b.x / CellSize), 0, Columns - 1);
        r0 = Math.Clamp((int)MathF.Floor(b.y / CellSize), 0, Rows - 1);
        c1 = Math.Clamp((int)MathF.Floor(b.xMax / CellSize), 0, Columns - 1);
        r1 = Math.Clamp((int)MathF.Floor(b.yMax / CellSize), 0, Rows - 1);
        if (c1 < c0)
        {
            c1 = c0;
        }
        if (r1 < r0)
        {
            r1 = r0;
        }
    }

    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Sort key: layer, then texture, then drawing order; the index makes every key distinct, so the sort is stable.</summary>
    private readonly record struct Key(int depth, int rank, int index) : IComparable<Key>
    {
        public int CompareTo(Key other) =>
            depth != other.depth ? depth.CompareTo(other.depth)
            : rank != other.rank ? rank.CompareTo(other.rank)
            : index.CompareTo(other.index);
    }
}
