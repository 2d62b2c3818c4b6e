/*
 * Builds a dictionary from codepoint to glyph id straight from the big-endian bytes of a font
 * file. ReadGlyphIds locates the character map with FindTable, walks its subtable records and
 * passes each one it can use to ReadFormat4 or ReadFormat12. Both write into the same dictionary,
 * so where two subtables map one codepoint, the one read later wins. Nothing is kept between
 * calls.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The glyph each codepoint of a TrueType/OpenType face maps to, read from its character map
/// (formats 4 and 12). raylib draws a missing character as the face's empty box without a word, so
/// the start-up check and the atlases ask the file itself.
/// </summary>
internal static class TrueTypeCharacters
{
    /// <summary>Codepoint to glyph id; codepoints mapped to glyph 0 (missing) are left out. Empty for a file that is not a font.</summary>
    public static Dictionary<int, int> ReadGlyphIds(ReadOnlySpan<byte> font)
    {
        var result = new Dictionary<int, int>();
        var cmap = FindTable(font, "cmap"u8);
        if (cmap < 0 || cmap + 4 > font.Length)
        {
            return result;
        }
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        for (var i = 0; i < subtables; i++)
        {
            // Records are 8 bytes and start 4 bytes into the table: platform, encoding, then a
            // 32-bit offset.
            var rec = font[(cmap + 4 + (i * 8))..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encodings 1 and 10 are its
            // Unicode maps. Other maps use other character codes, which would end up as false
            // codepoints in the result.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }
            // The stored offset counts from the start of the cmap table, not of the file.
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            switch (BinaryPrimitives.ReadUInt16BigEndian(font[at..]))
            {
                case 4:
                    ReadFormat4(font[at..], result);
                    break;
                case 12:
                    ReadFormat12(font[at..], result);
                    break;
            }
        }
        return result;
    }

    /// <summary>The offset of the table tagged <paramref name="tag"/>, or -1.</summary>
    public static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        if (font.Length < 12)
        {
            return -1;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        // A 12-byte header comes before 16-byte records. The second condition stops at the last
        // record that fits whole, so a cut-off directory ends in -1.
        for (var i = 0; i < tables && 12 + ((i + 1) * 16) <= font.Length; i++)
        {
            var record = font.Slice(12 + (i * 16), 16);
            if (record[..4].SequenceEqual(tag))
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                // Compared unsigned, so an offset above int.MaxValue is refused instead of turning
                // negative in the cast.
                return offset < (uint)font.Length ? (int)offset : -1;
            }
        }
        return -1;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, Dictionary<int, int> result)
    {
        // The field holds twice the segment count.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = 14;
        // The extra 2 bytes skip the padding word between the end codes and the start codes.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var offsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + (s * 2))..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + (s * 2))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[(offsets + (s * 2))..]);
            // 0xFFFF marks the closing segment and is no character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Wraps modulo 65536: codepoint 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the array: with s = 2,
                    // rangeOffset = 8 and the fourth character of the segment, the glyph is read
                    // at offsets + 4 + 8 + 6.
                    var at = offsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = at + 2 <= t.Length ? BinaryPrimitives.ReadUInt16BigEndian(t[at..]) : 0;
                    // Zero is tested before the delta is added, otherwise a missing character
                    // would come out as a real glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    result[c] = glyph;
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, Dictionary<int, int> result)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var g = 0; g < groups; g++)
        {
            var rec = t[(16 + (g * 12))..];
            var start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            var end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // The cap at the last Unicode codepoint also ends the loop when end is uint.MaxValue,
            // which c could never exceed.
            for (var c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyph ids run on with the codepoints: a group from 0x1F600 at glyph 500 gives
                // 502 for 0x1F602.
                var id = (int)(glyph + (c - start));
                if (id != 0)
                {
                    result[(int)c] = id;
                }
            }
        }
    }
}
