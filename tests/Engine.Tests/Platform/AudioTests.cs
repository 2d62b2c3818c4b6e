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

        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.volume);
        Assert.Equal(1, source.oneShotCount);
        Assert.Null(source.native);
        source.Stop();
        Assert.False(source.isPlaying);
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

        Assert.Equal(2, source.oneShotCount);
    }
}
