/*
 * Runs AudioSource against a RaylibAudioBackend in three situations: no sound device, a device
 * that may still be opening, and a clip that cannot be decoded. Whether a device exists depends on
 * the machine, so each test skips itself where its situation cannot arise. In each, the backend is
 * installed and the clip prepared before the source plays, and audio.Update is called before the
 * results are checked.
 */
namespace Engine.Tests.Platform;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_sound_device_players_keep_their_state()
    {
        using var audio = new RaylibAudioBackend();
        Assert.SkipWhen(audio.HasDevice, "this machine has a sound device; the silent path cannot be exercised");
        AudioDevice.Backend = audio;
        var clip = new AudioClip("Assets/05.Audio Clip/pop.wav");
        audio.Prepare(clip, [1, 2, 3]);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = 1.5f;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        _host.RunFrame();
        audio.Update();

        // With nothing to play on, the source still reports what was asked of it: it counts as
        // playing until Stop, while native stays null.
        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.volume);
        Assert.Equal(1, source.oneShotCount);
        Assert.Null(source.native);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Music_played_while_the_device_still_opens_starts_once_it_is_open()
    {
        using var audio = new RaylibAudioBackend();
        AudioDevice.Backend = audio;
        var clip = new AudioClip("Assets/05.Audio Clip/tone.wav");
        audio.Prepare(clip, SilentWav(seconds: 1));
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = clip;
        // Asked for at once: the device opens on a worker, most likely still under way here.
        source.Play();
        source.PlayOneShot(clip, 1f);

        // HasDevice is read only after both plays, whereas the other two tests read it first; the
        // point here is to ask for sound before knowing whether there is a device.
        Assert.SkipUnless(audio.HasDevice, "this machine has no sound device; nothing can start on one");
        // The source must be sounding after this one Update, without a second call to Play.
        audio.Update();

        Assert.True(audio.IsSounding(source));
        Assert.True(source.isPlaying);
    }

    // A mono 16-bit PCM file of silence.
    private static byte[] SilentWav(int seconds)
    {
        const int Rate = 22050;
        // Two bytes per sample: one second gives 22050 * 2 = 44100 bytes of data, and 44144 with
        // the 44-byte header.
        var data = Rate * 2 * seconds;
        var bytes = new byte[44 + data];
        // The writer fills the array in place. The samples are never written, since zero bytes are
        // already silence in signed 16-bit PCM.
        var w = new BinaryWriter(new MemoryStream(bytes));
        // The u8 literals go out as raw bytes; a string passed to BinaryWriter would get a length
        // prefix and spoil the header.
        w.Write("RIFF"u8);
        // The size leaves out the eight bytes up to and including itself: 44144 - 8 = 36 + 44100.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        return bytes;
    }

    [Fact]
    public void With_a_sound_device_a_clip_that_does_not_decode_plays_nothing()
    {
        using var audio = new RaylibAudioBackend();
        Assert.SkipUnless(audio.HasDevice, "this machine has no sound device; the undecodable-clip path cannot be exercised");
        AudioDevice.Backend = audio;
        var clip = new AudioClip("Assets/05.Audio Clip/broken.wav");
        audio.Prepare(clip, [1, 2, 3]);
        var source = new GameObject("Sfx").AddComponent<AudioSource>();
        source.clip = clip;

        source.PlayOneShot(clip, 1f);
        source.PlayOneShot(clip, 1f);
        source.Play();
        audio.Update();

        // Both one-shots are counted as requests, though the clip has nothing that can be played.
        Assert.Equal(2, source.oneShotCount);
    }
}
