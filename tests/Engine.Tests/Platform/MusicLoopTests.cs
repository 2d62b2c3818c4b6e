/*
 * Checks the start and length, in frames, that Mp3Gapless.Music picks from a file's bytes and its
 * decoded frame count. Shipped pieces are decoded, cut to that range and judged by loudness and by
 * the step across the joint. Input whose tag is missing or does not fit must give the whole
 * decode, from frame 0.
 */
using Raylib_cs;

namespace Engine.Tests.Platform;

/// <summary>Looping music plays its music alone: the encoder's delay and padding stay out of the loop.</summary>
public sealed class MusicLoopTests
{
    [Theory]
    [InlineData("BGM/BGM1.mp3", 29400 * 4 * 40)]
    [InlineData("BGM/Battle.mp3", 18900 * 4 * 56)]
    public unsafe void A_shipped_piece_decoded_by_raylib_loops_over_exactly_its_bars_with_no_gap_or_fade_at_the_joint(string file, int bars)
    {
        var bytes = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "Assets", "05.Audio Clip", file));
        var wave = Raylib.LoadWaveFromMemory(".mp3", bytes);
        try
        {
            // Sixteen-bit samples let the data be read as shorts below; rate and channels stay, so
            // the frame count does too.
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var (start, length) = Mp3Gapless.Music(bytes, (int)wave.SampleCount);
            Assert.Equal(bars, length);
            // Keeps start + length within the decode, which the slice below relies on.
            Assert.InRange(start, 1, (int)wave.SampleCount - length);

            var channels = (int)wave.Channels;
            var samples = new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount * channels).Slice(start * channels, length * channels);
            // Where the loop turns, the music is as loud as anywhere: no silence after it, no fade before it.
            var whole = Rms(samples);
            // Divided before multiplying by the channels, so the span holds whole frames.
            var quarter = (int)wave.SampleRate / 4 * channels;
            Assert.InRange(Rms(samples[..quarter]) / whole, 0.4, 2.5);
            Assert.InRange(Rms(samples[^quarter..]) / whole, 0.4, 2.5);
            // And the step from the last frame to the first is one the music itself makes.
            var largestStep = 0;
            // Steps are sampled at every seventh frame of the first channel; the largest is the
            // bound for each channel at the joint.
            for (var i = channels; i < samples.Length; i += channels * 7)
            {
                largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - channels]));
            }
            for (var c = 0; c < channels; c++)
            {
                // In stereo, channel 0 pairs with ^2 and channel 1 with ^1: the same channel in
                // the last frame.
                Assert.True(Math.Abs(samples[c] - samples[^(channels - c)]) <= largestStep, $"channel {c} jumps at the joint");
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void A_file_without_a_lame_tag_or_a_decode_that_does_not_fit_the_tag_loops_whole()
    {
        var wav = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "Assets", "05.Audio Clip", "SFX", "Wood.wav"));
        Assert.False(Mp3Gapless.TryReadTag(wav, out _, out _, out _, out _));
        Assert.Equal((0, 5292), Mp3Gapless.Music(wav, 5292));

        var mp3 = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "Assets", "05.Audio Clip", "pop.mp3"));
        Assert.True(Mp3Gapless.TryReadTag(mp3, out var frames, out var perFrame, out _, out _));
        Assert.Equal(1152, perFrame);
        Assert.Equal((0, 1000), Mp3Gapless.Music(mp3, 1000));
        // Forty bytes are too few to hold the tag, so even a matching frame count gives the whole.
        Assert.Equal((0, frames), Mp3Gapless.Music(mp3.AsSpan(0, 40), frames));
    }

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }
        // An empty span gives 0, not NaN.
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
