/*
 * Turns a string into code points with per-glyph colour, flags and link index, then gives each one
 * a position in the box. Update is the way in: it parses only when the string or the rich switch
 * changed, but lays out and aligns after a change to any input. Parse fills the glyph arrays,
 * Layout cuts them into lines through EndLine, and Align shifts the finished lines to the anchor.
 * The accessors and LinkAt read what the last Update left, so call Update first.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Glyphs of a text laid out in a box: rich-text tags parsed (<c>&lt;color=#hex&gt;</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;link="id"&gt;</c> and their closing tags), words wrapped at spaces
/// and between CJK characters, lines aligned. Positions are from the box's top-left corner, y
/// down, in the units of the size given. Recomputed only when an input changes, so drawing a
/// settled text allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Deepest colour nesting remembered. A ninth open colour tag is still swallowed as markup, but
    /// the text inside it keeps the eighth colour.
    /// </summary>
    private const int MaxNesting = 8;

    private readonly List<string> _links = [];
    /// <summary>
    /// This array and the six below are parallel, one slot per glyph. Only the first Count slots
    /// are current; those beyond may hold leftovers of a longer text.
    /// </summary>
    private int[] _codepoints = new int[32];
    private Color[] _colors = new Color[32];
    private byte[] _flags = new byte[32];
    /// <summary>
    /// Index into _links, or -1 for a glyph outside any link.
    /// </summary>
    private short[] _linkOf = new short[32];
    private float[] _x = new float[32];
    private float[] _y = new float[32];
    private float[] _advance = new float[32];
    /// <summary>
    /// Glyph ranges of the lines, start inclusive and end exclusive; only the first _lineCount
    /// entries are current.
    /// </summary>
    private int[] _lineStart = new int[4];
    private int[] _lineEnd = new int[4];
    private float[] _lineWidth = new float[4];
    private int _lineCount;

    /// <summary>
    /// The inputs of the last layout, from here to _metrics, kept so that Update can tell whether
    /// anything changed.
    /// </summary>
    private string? _text;
    private bool _rich;
    private Font? _font;
    private float _size;
    private Vector2 _box;
    private TextAnchor _anchor;
    private bool _wrap;
    private float _lineSpacing;
    private IGlyphMetrics? _metrics;

    /// <summary>
    /// Set when a colour tag covers the glyph. RunColor is white without one, so this flag tells
    /// that default from an explicit white.
    /// </summary>
    public const byte HasColor = 1;
    public const byte Bold = 2;

    /// <summary>
    /// Code points kept by Parse, spaces and newlines included; tags and carriage returns are not
    /// counted.
    /// </summary>
    public int Count { get; private set; }

    public float LineHeight { get; private set; }

    public float Size => _size;

    public int Codepoint(int i) => _codepoints[i];

    public Vector2 Position(int i) => new(_x[i], _y[i]);

    public float Advance(int i) => _advance[i];

    public byte Flags(int i) => _flags[i];

    public Color RunColor(int i) => _colors[i];

    /// <summary>Lays the text out again if anything it depends on changed; true when it did.</summary>
    public bool Update(string text, bool rich, Font? font, float size, Vector2 box, TextAnchor anchor, bool wrap, float lineSpacing)
    {
        var metrics = TextMetrics.Current;
        // The string is compared by reference, which costs the same at any length; an equal text
        // in a new string object is laid out again.
        if (ReferenceEquals(text, _text) && rich == _rich && font == _font && size == _size && box == _box
            && anchor == _anchor && wrap == _wrap && lineSpacing == _lineSpacing && metrics == _metrics)
        {
            return false;
        }
        // A new size, box or font leaves the parsed glyphs valid, so only their positions are
        // worked out again.
        if (!ReferenceEquals(text, _text) || rich != _rich)
        {
            Parse(text, rich);
        }
        _text = text;
        _rich = rich;
        _font = font;
        _size = size;
        _box = box;
        _anchor = anchor;
        _wrap = wrap;
        _lineSpacing = lineSpacing;
        _metrics = metrics;
        Layout(metrics);
        return true;
    }

    /// <summary>The link id of the glyph under a box-local point (y down), or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        for (var i = 0; i < Count; i++)
        {
            var link = _linkOf[i];
            if (link < 0)
            {
                continue;
            }
            // Edges are inclusive, so a point on the border between two linked glyphs goes to the
            // earlier one. The hit area is the full line height, not the ink of the glyph.
            if (local.X >= _x[i] && local.X <= _x[i] + _advance[i] && local.Y >= _y[i] && local.Y <= _y[i] + LineHeight)
            {
                return _links[link];
            }
        }
        return null;
    }

    private void Parse(string text, bool rich)
    {
        Count = 0;
        _links.Clear();
        Span<Color> colorStack = stackalloc Color[MaxNesting];
        var colorDepth = 0;
        var bold = 0;
        short link = -1;
        for (var i = 0; i < text.Length;)
        {
            // Whatever TryTag refuses falls through and is kept as ordinary characters, so "a < b"
            // shows as written.
            if (rich && text[i] == '<' && TryTag(text, i, out var end, ref colorStack, ref colorDepth, ref bold, ref link))
            {
                i = end;
                continue;
            }
            int cp;
            // A surrogate pair becomes one glyph; a lone surrogate is kept under its own code unit
            // value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            // Dropping the carriage return makes "\r\n" a single line break.
            if (cp == '\r')
            {
                continue;
            }
            Grow(Count + 1);
            _codepoints[Count] = cp;
            _colors[Count] = colorDepth > 0 ? colorStack[colorDepth - 1] : Color.white;
            _flags[Count] = (byte)((colorDepth > 0 ? HasColor : 0) | (bold > 0 ? Bold : 0));
            _linkOf[Count] = link;
            Count++;
        }
    }

    /// <summary>
    /// Reads the tag opening at the given index. On true, end is the index just past '&gt;' and the
    /// style state is updated; on false the state is untouched and end must be ignored. Names match
    /// exactly, so "&lt;B&gt;" is not a tag.
    /// </summary>
    private bool TryTag(string text, int at, out int end, ref Span<Color> colors, ref int colorDepth, ref int bold, ref short link)
    {
        end = text.IndexOf('>', at);
        if (end < 0)
        {
            return false;
        }
        var tag = text.AsSpan(at + 1, end - at - 1);
        end++;
        if (tag.SequenceEqual("b"))
        {
            bold++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            // Stray closing tags stop at zero, so they cannot cancel a later opening tag.
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            colorDepth = Math.Max(0, colorDepth - 1);
            return true;
        }
        if (tag.SequenceEqual("/link"))
        {
            link = -1;
            return true;
        }
        // A colour that does not parse falls through to false, which leaves the whole tag visible
        // in the text.
        if (tag.StartsWith("color=") && Color.TryParseHex(Unquote(tag[6..]).ToString(), out var c))
        {
            if (colorDepth < MaxNesting)
            {
                colors[colorDepth++] = c;
            }
            return true;
        }
        if (tag.StartsWith("link="))
        {
            _links.Add(Unquote(tag[5..]).ToString());
            // Links do not nest: a new one replaces the current one, and any closing tag ends it.
            link = (short)(_links.Count - 1);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    // Chinese text may break before any ideograph, but a line never starts with closing punctuation
    // nor ends with opening punctuation.
    private static bool BreaksBefore(int cp, int previous) => cp >= 0x2E80 && !IsIn(NoLineStart, cp) && !IsIn(NoLineEnd, previous);

    private const string NoLineStart = "，。、；：！？）》」』】〕〉…—”’·";
    private const string NoLineEnd = "（《「『【〔〈“‘";

    /// <summary>
    /// The range test comes before the cast because a char keeps only 16 bits: 0x2FF0C would turn
    /// into 0xFF0C, the full-width comma.
    /// </summary>
    private static bool IsIn(string set, int cp) => cp is > 0 and < 0x10000 && set.Contains((char)cp, StringComparison.Ordinal);

    /// <summary>
    /// Places glyphs greedily from the left, remembering the latest permitted break. With advances
    /// of 5.5 for letters and 3 for a space, "ab cd" in a box 20 wide overflows at d (19.5 + 5.5),
    /// so the line ends after the space, c moves to 0 and d lands at 5.5.
    /// </summary>
    private void Layout(IGlyphMetrics metrics)
    {
        LineHeight = metrics.LineHeight(_font) * _size * _lineSpacing;
        _lineCount = 0;
        var lineStart = 0;
        var x = 0f;
        var breakAt = -1;
        for (var i = 0; i < Count; i++)
        {
            var cp = _codepoints[i];
            if (cp == '\n')
            {
                _advance[i] = 0f;
                _x[i] = x;
                // The newline falls between two ranges, so it belongs to neither line and Align
                // passes over it.
                EndLine(lineStart, i);
                lineStart = i + 1;
                x = 0f;
                breakAt = -1;
                continue;
            }
            var adv = metrics.Advance(_font, cp) * _size;
            _advance[i] = adv;
            if (i > lineStart && BreaksBefore(cp, _codepoints[i - 1]))
            {
                breakAt = i;
            }
            // Spaces never wrap but hang past the edge, and a line's first glyph stays even when
            // wider than the box, so no wrapped line is empty.
            if (_wrap && x + adv > _box.X && i > lineStart && cp != ' ')
            {
                // Without a break point on this line, a long word is split right before the glyph
                // that overflows.
                var b = breakAt > lineStart ? breakAt : i;
                EndLine(lineStart, b);
                lineStart = b;
                x = 0f;
                // Glyphs after the break were placed on the old line and are moved to the start of
                // the new one.
                for (var k = b; k < i; k++)
                {
                    _x[k] = x;
                    x += _advance[k];
                }
                breakAt = -1;
            }
            _x[i] = x;
            x += adv;
            if (cp == ' ')
            {
                breakAt = i + 1;
            }
        }
        // Closes the last line even when it is empty, so an empty text has one line and a trailing
        // newline adds one to the height.
        EndLine(lineStart, Count);
        Align();
    }

    private void EndLine(int start, int end)
    {
        if (_lineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lineCount * 2);
            Array.Resize(ref _lineEnd, _lineCount * 2);
            Array.Resize(ref _lineWidth, _lineCount * 2);
        }
        // Width runs to the last glyph that is not a space, so hanging spaces do not push centred
        // or right-aligned text aside; a line of spaces has width 0.
        var width = 0f;
        for (var k = end - 1; k >= start; k--)
        {
            if (_codepoints[k] != ' ' && _codepoints[k] != '\n')
            {
                width = _x[k] + _advance[k];
                break;
            }
        }
        _lineStart[_lineCount] = start;
        _lineEnd[_lineCount] = end;
        _lineWidth[_lineCount] = width;
        _lineCount++;
    }

    private void Align()
    {
        // Relies on the order of TextAnchor, three columns per row: LowerCenter is 7, giving
        // column 1 and row 2.
        var column = (int)_anchor % 3;
        var row = (int)_anchor / 3;
        var total = _lineCount * LineHeight;
        var top = row switch
        {
            0 => 0f,
            1 => (_box.Y - total) / 2f,
            _ => _box.Y - total,
        };
        for (var line = 0; line < _lineCount; line++)
        {
            var left = column switch
            {
                0 => 0f,
                1 => (_box.X - _lineWidth[line]) / 2f,
                _ => _box.X - _lineWidth[line],
            };
            var y = top + (line * LineHeight);
            for (var i = _lineStart[line]; i < _lineEnd[line]; i++)
            {
                // Adds to the line-relative x, so this may run only once after each Layout, which
                // writes x afresh.
                _x[i] += left;
                _y[i] = y;
            }
        }
    }

    private void Grow(int needed)
    {
        if (needed <= _codepoints.Length)
        {
            return;
        }
        // At least doubles, so adding glyphs one by one seldom reallocates. The parallel arrays
        // must grow together, as only the length of _codepoints is checked.
        var n = Math.Max(needed, _codepoints.Length * 2);
        Array.Resize(ref _codepoints, n);
        Array.Resize(ref _colors, n);
        Array.Resize(ref _flags, n);
        Array.Resize(ref _linkOf, n);
        Array.Resize(ref _x, n);
        Array.Resize(ref _y, n);
        Array.Resize(ref _advance, n);
    }
}
