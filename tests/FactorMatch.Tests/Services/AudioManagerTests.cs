/*
 * Tests the audio service: volume limits, its lifetime, the clip cache that effects and music
 * share, and the order in which music loads take effect. ManualLoader replaces the real loader and
 * holds back each music load until the test completes it, while effects load at once. Its counters
 * and lists show which loads were asked for and which clips were given back. The last two tests
 * put the asset loader in place before they touch the service, to check real files and the log.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualLoader _loader = new();

    public AudioManagerTests() => AudioManager.Loader = _loader;

    public void Dispose() => _host.Dispose();

    /// <summary>Loads complete only when the test says so; every load makes a new clip.</summary>
    private sealed class ManualLoader : IAudioClipLoader
    {
        /// <summary>
        /// Requests stay in the order they were made, and the same key can be pending more than
        /// once.
        /// </summary>
        public readonly List<(string key, Action<AudioClip?> completed)> Pending = [];
        public readonly List<AudioClip?> Released = [];
        public int SyncLoads;

        public AudioClip? Load(string key)
        {
            SyncLoads++;
            return new AudioClip(key);
        }

        public void LoadAsync(string key, Action<AudioClip?> completed) => Pending.Add((key, completed));

        public void Release(AudioClip? clip) => Released.Add(clip);

        /// <summary>
        /// Completes the oldest request for the key. With none pending, the index is -1 and the
        /// lookup throws, so a load that was never requested fails the test. The entry is removed
        /// before the callback runs, so a callback that asks for a new load does not disturb the
        /// list.
        /// </summary>
        public void Complete(string key)
        {
            var i = Pending.FindIndex(p => p.key == key);
            var (_, completed) = Pending[i];
            Pending.RemoveAt(i);
            completed(new AudioClip(key));
        }
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(-5f, 0f)]
    [InlineData(37.5f, 37.5f)]
    public void Volumes_are_percent_limited_to_0_to_100(float written, float read)
    {
        var audio = AudioManager.Instance;
        audio.BGMVolume = written;
        audio.SFXVolume = written;
        Assert.Equal((read, read), (audio.BGMVolume, audio.SFXVolume));
        // The service works in percent and the player from 0 to 1: a written 150 is held at 100
        // and gives 1, and 37.5 gives 0.375.
        Assert.Equal(read / 100f, audio.BGMPlayer.volume);
    }

    [Fact]
    public void The_service_is_made_once_kept_across_scene_loads_with_a_looping_music_player()
    {
        var audio = AudioManager.Instance;
        Assert.Same(audio, AudioManager.Instance);
        Assert.Equal("Audio Manager（单例）", audio.gameObject.name);
        // An object in the persistent scene is not destroyed when another scene is loaded.
        Assert.Same(_host.World.PersistentScene, audio.gameObject.scene);
        Assert.True(audio.BGMPlayer.loop);
        Assert.False(audio.SFXPlayer.loop);
        Assert.Equal((100f, 100f), (audio.BGMVolume, audio.SFXVolume));
    }

    [Fact]
    public void Effects_load_once_and_play_as_one_shots()
    {
        var audio = AudioManager.Instance;
        audio.PlaySFX("a.wav");
        audio.PlaySFX("a.wav");
        // One load and two plays: the second call takes the clip from the cache.
        Assert.Equal((1, 2), (_loader.SyncLoads, audio.SFXPlayer.oneShotCount));
        Assert.Equal("a.wav", audio.SFXPlayer.lastOneShot!.key);
    }

    [Fact]
    public void Music_switches_when_its_load_completes_and_the_same_clip_does_not_restart()
    {
        var audio = AudioManager.Instance;
        audio.PlayBGM("title.mp3");
        Assert.Null(audio.BGMPlayer.clip);
        _loader.Complete("title.mp3");
        var title = audio.BGMPlayer.clip;
        Assert.Equal("title.mp3", title!.key);
        Assert.True(audio.BGMPlayer.isPlaying);

        // Stopping the player first makes a restart visible: if the same clip were started again,
        // isPlaying would be true below.
        audio.BGMPlayer.Stop();
        audio.PlayBGM("title.mp3");
        Assert.Empty(_loader.Pending);
        Assert.False(audio.BGMPlayer.isPlaying);
        Assert.Same(title, audio.BGMPlayer.clip);

        // The effect loads its clip at once and leaves it in the cache. The music call then finds
        // it there and switches immediately, with no pending load to complete.
        audio.PlaySFX("battle.mp3");
        audio.PlayBGM("battle.mp3");
        Assert.Equal("battle.mp3", audio.BGMPlayer.clip!.key);
        Assert.True(audio.BGMPlayer.isPlaying);
    }

    [Fact]
    public void Of_two_pending_music_loads_the_one_completing_last_plays()
    {
        var audio = AudioManager.Instance;
        audio.PlayBGM("a.mp3");
        audio.PlayBGM("b.mp3");
        // Completed in the reverse of the request order: the music follows the latest completion,
        // so "a.mp3" replaces "b.mp3" although it was asked for first.
        _loader.Complete("b.mp3");
        Assert.Equal("b.mp3", audio.BGMPlayer.clip!.key);
        _loader.Complete("a.mp3");
        Assert.Equal("a.mp3", audio.BGMPlayer.clip!.key);
    }

    [Fact]
    public void A_load_finishing_after_the_key_got_cached_gives_back_its_clip_and_hands_on_the_cached_one()
    {
        var audio = AudioManager.Instance;
        // Nothing is cached while a load is pending, so the two calls make two requests. The
        // effect then loads the key a third time, at once, and its clip is the one that gets
        // cached.
        audio.PlayBGM("a.mp3");
        audio.PlayBGM("a.mp3");
        audio.PlaySFX("a.mp3");
        var cached = audio.SFXPlayer.lastOneShot;
        _loader.Complete("a.mp3");
        _loader.Complete("a.mp3");
        // Both late clips are surplus and go back to the loader. The cached one must not be
        // released, as the music player is now using it.
        Assert.Equal(2, _loader.Released.Count);
        Assert.DoesNotContain(cached, _loader.Released);
        Assert.Same(cached, audio.BGMPlayer.clip);
    }

    [Fact]
    public void A_failed_load_is_cached_as_no_clip_and_plays_nothing()
    {
        var audio = AudioManager.Instance;
        audio.PlayBGM("missing.mp3");
        // Called directly because Complete would make a clip; null is how a loader reports a
        // failure.
        _loader.Pending[0].completed(null);
        _loader.Pending.Clear();
        audio.PlaySFX("missing.mp3");
        // No synchronous load either: the failure itself is cached, so the key is not tried again.
        Assert.Equal((0, 0), (_loader.SyncLoads, audio.SFXPlayer.oneShotCount));
        Assert.Null(audio.BGMPlayer.clip);
    }

    [Fact]
    public void By_default_clips_come_from_the_host_assets_music_in_a_later_frame()
    {
        AudioManager.Loader = new AssetClipLoader();
        var audio = AudioManager.Instance;

        audio.PlaySFX("Assets/05.Audio Clip/SFX/Wood.wav");
        // Same instance as the host's own asset, so the service does not make a copy.
        Assert.Same(Assets.Load<AudioClip>("Assets/05.Audio Clip/SFX/Wood.wav"), audio.SFXPlayer.lastOneShot);

        audio.PlayBGM("Assets/05.Audio Clip/BGM/Battle.mp3");
        Assert.Null(audio.BGMPlayer.clip);
        // At least one frame has to pass, which shows that music does not load within the PlayBGM
        // call.
        Assert.True(_host.RunUntilLoaded(() => audio.BGMPlayer.clip != null) >= 1);
        Assert.Equal("Assets/05.Audio Clip/BGM/Battle.mp3", audio.BGMPlayer.clip!.key);
        Assert.True(audio.BGMPlayer.isPlaying);
    }

    [Fact]
    public void A_clip_that_fails_to_load_logs_one_line_each_way_and_is_cached_as_no_clip()
    {
        AudioManager.Loader = new AssetClipLoader();
        var audio = AudioManager.Instance;
        using var log = new LogLines();
        audio.PlaySFX("Assets/05.Audio Clip/missing.wav");
        // The second call finds the cached failure and must not log again.
        audio.PlaySFX("Assets/05.Audio Clip/missing.wav");
        audio.PlayBGM("Assets/05.Audio Clip/BGM/missing.mp3");
        _host.RunUntilLoaded(() => log.Lines.Count == 2);
        // The failed music is asked for once more, and two frames give an unwanted third line time
        // to appear.
        audio.PlayBGM("Assets/05.Audio Clip/BGM/missing.mp3");
        _host.RunFrames(2);

        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("missing.wav", log.Lines[0], StringComparison.Ordinal);
        Assert.Contains("missing.mp3", log.Lines[1], StringComparison.Ordinal);
        Assert.Equal(0, audio.SFXPlayer.oneShotCount);
        Assert.Null(audio.BGMPlayer.clip);
    }
}
