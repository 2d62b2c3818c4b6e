using System.Buffers.Binary;

namespace Engine;

/// <summary>The length of a RIFF/WAVE file from its "fmt " and "data" chunks.</summary>
internal static class WavHeader
{
    /// <summary>Seconds, or 0 when the header does not say.</summary>
    public static float Length(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            return 0f;
        }
        var byteRate = 0u;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= file.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                var available = (uint)Math.Max(0, file.Length - body);
                return byteRate == 0 ? 0f : (float)((double)Math.Min(size, available) / byteRate);
            }
            // Chunks are padded to an even size.
            var next = (long)body + size + (size & 1);
            if (next > file.Length)
            {
                break;
            }
            at = (int)next;
        }
        return 0f;
    }
}
