/*
 * Turns pixels from a callback into an 8-bit RGBA PNG. Write gathers the rows in memory and
 * compresses them, then emits the signature and the IHDR, IDAT and IEND chunks in that order.
 * Chunk frames each with its length and a CRC-32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>Writes RGBA pixels as a PNG file: for pictures made in code (demo and test art).</summary>
internal static class PngWriter
{
    public static void Write(string path, int width, int height, Func<int, int, Color> pixel)
    {
        // Each row takes one filter byte plus four per pixel: 2 wide by 3 high gives 3 * 9 = 27
        // bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        var at = 0;
        for (var y = 0; y < height; y++)
        {
            // Filter type 0 means the row's bytes are stored unfiltered.
            raw[at++] = 0;
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                raw[at++] = Byte(c.r);
                raw[at++] = Byte(c.g);
                raw[at++] = Byte(c.b);
                raw[at++] = Byte(c.a);
            }
        }
        using var packed = new MemoryStream();
        // Must be disposed before packed is read, since that flushes the last compressed data and
        // the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR"u8, header);
        Chunk(file, "IDAT"u8, packed.ToArray());
        Chunk(file, "IEND"u8, []);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 127.5 + 0.5 = 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// The length counts data alone, while the CRC covers type and data.
    /// </summary>
    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(type);
        s.Write(data);
        var crc = Crc(type, data);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        c = Update(c, type);
        c = Update(c, data);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Takes and returns the running remainder, so type and data checksum as one sequence; Crc does
    /// the inversions.
    /// </summary>
    private static uint Update(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        return c;
    }
}
