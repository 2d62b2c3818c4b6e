using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Where the music of an mp3 lies in what the decoder gives back. An encoder puts a delay of
/// silence in front and pads the end to a whole frame, and writes both in the LAME tag of the file's
/// first frame (the Xing or Info frame, which itself decodes to a frame of silence); a loop that
/// wraps at the decoded ends hears them as a gap at every turn. Read from that tag, so a piece
/// rendered as a seamless loop plays as one.
/// </summary>
internal static class Mp3Gapless
{
    // The decoder's own delay, on top of the encoder's (that of the reference decoder; dr_mp3 matches it).
    private const int DecoderDelay = 529;

    /// <summary>
    /// The first frame and the frame count of the music within <paramref name="decodedFrames"/>
    /// decoded frames of <paramref name="mp3"/>; the whole decode when the file carries no LAME
    /// tag or the count does not fit what the tag says.
    /// </summary>
    public static (int start, int length) Music(ReadOnlySpan<byte> mp3, int decodedFrames)
    {
        if (!TryReadTag(mp3, out var frames, out var samplesPerFrame, out var delay, out var padding))
        {
            return (0, decodedFrames);
        }
        long music = ((long)frames * samplesPerFrame) - delay - padding;
        if (music <= 0)
        {
            return (0, decodedFrames);
        }
        // The decoder either keeps the tag frame and every delay (what raylib's does), drops the tag
        // frame only, or already trims to the music.
        int start;
        if (decodedFrames == (long)(frames + 1) * samplesPerFrame)
        {
            start = samplesPerFrame + delay + DecoderDelay;
        }
        else if (decodedFrames == (long)frames * samplesPerFrame)
        {
            start = delay + DecoderDelay;
        }
        else
        {
            return (0, decodedFrames);
        }
        // A padding shorter than the decoder's delay leaves the music's last samples beyond the decode.
        return start >= decodedFrames ? (0, decodedFrames) : (start, (int)Math.Min(music, decodedFrames - start));
    }

    /// <summary>The audio frame count (the tag frame not counted), samples per frame, encoder delay and padding of the file's LAME tag.</summary>
    public static bool TryReadTag(ReadOnlySpan<byte> mp3, out int frames, out int samplesPerFrame, out int delay, out int padding)
    {
        frames = samplesPerFrame = delay = padding = 0;
        var at = 0;
        if (mp3.Length >= 10 && mp3[0] == 'I' && mp3[1] == 'D' && mp3[2] == '3')
        {
            // A syncsafe size: seven bits a byte; a footer adds ten more.
            var size = (mp3[6] << 21) | (mp3[7] << 14) | (mp3[8] << 7) | mp3[9];
            at = 10 + size + ((mp3[5] & 0x10) != 0 ? 10 : 0);
        }
        if (at + 4 > mp3.Length || mp3[at] != 0xFF || (mp3[at + 1] & 0xE0) != 0xE0)
        {
            return false;
        }
        var version = (mp3[at + 1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
        var layer = (mp3[at + 1] >> 1) & 3; // 1: layer III
        var mono = ((mp3[at + 3] >> 6) & 3) == 3;
        if (layer != 1 || version == 1)
        {
            return false;
        }
        var mpeg1 = version == 3;
        samplesPerFrame = mpeg1 ? 1152 : 576;
        var sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        var tag = at + 4 + sideInfo;
        if (tag + 8 > mp3.Length || !(mp3.Slice(tag, 4).SequenceEqual("Xing"u8) || mp3.Slice(tag, 4).SequenceEqual("Info"u8)))
        {
            return false;
        }
        var flags = BinaryPrimitives.ReadInt32BigEndian(mp3.Slice(tag + 4, 4));
        var field = tag + 8;
        if ((flags & 1) == 0 || field + 4 > mp3.Length)
        {
            return false;
        }
        frames = BinaryPrimitives.ReadInt32BigEndian(mp3.Slice(field, 4));
        field += 4;
        field += (flags & 2) != 0 ? 4 : 0;
        field += (flags & 4) != 0 ? 100 : 0;
        field += (flags & 8) != 0 ? 4 : 0;
        if (field + 24 > mp3.Length || !mp3.Slice(field, 4).SequenceEqual("LAME"u8) || frames <= 0)
        {
            return false;
        }
        var d = mp3.Slice(field + 21, 3);
        delay = (d[0] << 4) | (d[1] >> 4);
        padding = ((d[1] & 0x0F) << 8) | d[2];
        return true;
    }
}
