/*
 * Checks LeadingSilence in two ways: on small arrays whose answer is known, as float and as 16-bit
 * samples, and on a decoded MP3 that is measured, trimmed in place and measured again.
 */
using Raylib_cs;

namespace Engine.Tests.Platform;

/// <summary>One-shots start at their first audible frame, whatever silence the decoder puts in front.</summary>
public sealed class LeadingSilenceTests
{
    /// <summary>
    /// The answer is a frame, not a sample: 0.5 at index 4 of two-channel data is frame 2. Silence
    /// throughout gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0.5f, 0f }, 2, 2)]
    [InlineData(new[] { 0.0005f, -0.0009f, 0f, -0.2f }, 1, 3)]
    [InlineData(new[] { 0.3f, 0f }, 2, 0)]
    [InlineData(new[] { 0f, 0f, 0f }, 1, 0)]
    public void The_first_audible_frame_is_the_first_with_a_sample_above_minus_60_dBFS(float[] samples, int channels, int frame)
    {
        Assert.Equal(frame, LeadingSilence.FirstAudibleFrame(samples, channels));
        // In 16 bits the threshold of 0.001 is about 32.8, so -0.0009 becomes -29 and still counts
        // as silent.
        var pcm = samples.Select(s => (short)(s * 32767f)).ToArray();
        Assert.Equal(frame, LeadingSilence.FirstAudibleFrame(pcm, channels));
    }

    [Fact]
    public void A_match_chime_decoded_by_raylib_starts_at_once_once_trimmed()
    {
        var bytes = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "Assets", "05.Audio Clip", "Rise01.mp3"));
        var wave = Raylib.LoadWaveFromMemory(".mp3", bytes);
        try
        {
            Assert.True(wave.SampleCount > 0, "the chime decodes");
            var frames = (int)wave.SampleCount;
            // Taken before Trim, which changes the wave itself: the frame count must then drop by
            // exactly this much.
            var lead = LeadingSilence.FirstAudibleFrame(wave);
            // The encoder's delay: over a millisecond of silence before the chime.
            Assert.True(lead > 44, $"decoded with {lead} silent frames in front");
            LeadingSilence.Trim(ref wave);
            Assert.Equal(0, LeadingSilence.FirstAudibleFrame(wave));
            Assert.Equal(frames - lead, (int)wave.SampleCount);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
