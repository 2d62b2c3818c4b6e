using Raylib_cs;

namespace Engine;

/// <summary>
/// Finds where a decoded sound starts to be heard. An mp3 begins with the encoder's delay (some
/// tens of milliseconds of silence) that raylib's decoder keeps; a one-shot answering a tap must
/// sound at once, so it is cut to start at its first audible frame.
/// </summary>
internal static class LeadingSilence
{
    /// <summary>Samples at or below this (−60 dBFS) count as silence.</summary>
    public const float Threshold = 0.001f;

    public static int FirstAudibleFrame(ReadOnlySpan<float> samples, int channels)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > Threshold)
            {
                return i / Math.Max(1, channels);
            }
        }
        return 0;
    }

    public static int FirstAudibleFrame(ReadOnlySpan<short> samples, int channels)
    {
        const int limit = (int)(Threshold * 32768f);
        for (var i = 0; i < samples.Length; i++)
        {
            if (Math.Abs((int)samples[i]) > limit)
            {
                return i / Math.Max(1, channels);
            }
        }
        return 0;
    }

    /// <summary>The first audible frame of a decoded wave of 16-bit or float samples; 0 for any other.</summary>
    public static unsafe int FirstAudibleFrame(Wave wave)
    {
        var frames = (int)wave.SampleCount;
        var channels = (int)wave.Channels;
        if (wave.Data == null || frames <= 0 || channels <= 0)
        {
            return 0;
        }
        var count = frames * channels;
        return wave.SampleSize switch
        {
            32 => FirstAudibleFrame(new ReadOnlySpan<float>(wave.Data, count), channels),
            16 => FirstAudibleFrame(new ReadOnlySpan<short>(wave.Data, count), channels),
            _ => 0,
        };
    }

    /// <summary>Drops the silent frames before the first audible one; a wave silent throughout is left whole.</summary>
    public static void Trim(ref Wave wave)
    {
        var first = FirstAudibleFrame(wave);
        if (first > 0)
        {
            Raylib.WaveCrop(ref wave, first, (int)wave.SampleCount);
        }
    }
}
