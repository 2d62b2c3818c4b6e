/*
 * Loads a sound and an animation clip by key and checks their contents and the cache: a repeated
 * load returns the same object until Release drops it. Wav builds the sound in memory, so its
 * length is known exactly.
 */
namespace Engine.Tests.Data;

public sealed class ClipLoadTests
{
    [Fact]
    public void Clips_and_audio_load_by_key_and_are_cached()
    {
        using var content = new TempContent()
            .With("a/beep.wav", Wav(seconds: 0.5f))
            .With("a/Pop.anim", File.ReadAllText(Path.Combine(TempContent.Fixtures, "Anim/Pop.anim")));
        using var host = new HeadlessHost(content.Root);

        var clip = Assets.Load<AudioClip>("a/beep.wav");
        var anim = Assets.Load<AnimationClip>("a/Pop.anim");

        Assert.Equal(0.5f, clip.length, 3);
        Assert.Same(clip, Assets.Load<AudioClip>("a/beep.wav"));
        Assert.Equal(("Pop", 0.25f, AnimatedProperty.LocalScale), (anim.name, anim.length, anim.curves[0].property));
        // 0.125 is the middle of the 0.25 s clip.
        Assert.Equal(0.5f, anim.curves[0].Evaluate(0.125f), 3);
        Assert.True(Assets.Release("a/beep.wav"));
        Assert.NotSame(clip, Assets.Load<AudioClip>("a/beep.wav"));
    }

    /// <summary>
    /// Builds an uncompressed mono WAV at 8000 samples a second and one byte a sample, so 0.5 s
    /// gives 4000 data bytes.
    /// </summary>
    internal static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        var data = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The size of all that follows this field: 36 header bytes plus the samples, so 4036 for
        // 0.5 s.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate);
        w.Write((short)1);
        w.Write((short)8);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        return ms.ToArray();
    }
}
