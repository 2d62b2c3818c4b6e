using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Sound through raylib: a player's clip streams as music (fed every frame in <see cref="Update"/>),
/// one-shots play from a small pool of aliases of one decoded sound so they overlap. Short clips
/// (sound effects) are decoded on the thread pool as soon as they are prepared and made into sounds
/// in a later <see cref="Update"/>, so a clip's first one-shot does not decode in the frame that
/// plays it; longer clips (music) are decoded only if a one-shot asks for them. Without a
/// sound device it logs one line and does nothing, like the silent backend; the players keep their
/// state either way. (raylib calls a stream valid even with no device, so the device is what is checked.)
/// The device opens on a worker thread (tens of milliseconds with a sound server), so the window
/// and the first screen need not wait for it; what is played meanwhile starts once it is open.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;

    // Encoded size up to which a clip counts as a sound effect; music is larger by far and would cost tens of megabytes decoded.
    private const int DecodeAheadBytes = 256 * 1024;

    private readonly List<AudioClip> _clips = [];
    private readonly List<Player> _players = [];
    private readonly List<ClipData> _decoding = [];

    // Until the device is open every raylib audio call waits: plays and one-shots asked for meanwhile are kept here.
    private readonly Task<bool> _opening;
    private bool _opened;
    private bool _hasDevice;
    private readonly List<(AudioSource source, AudioClip clip, float volumeScale)> _earlyOneShots = [];
    private const int MaxEarlyOneShots = 16;

    private sealed class ClipData(string key, byte[] data, string fileType)
    {
        public readonly string key = key;
        public readonly byte[] data = data;
        public readonly string fileType = fileType;
        public Sound sound;
        public Sound[]? aliases;
        public int next;
        public Task<Wave>? decoded;
        public Task<LoopedMusic?>? looped;
    }

    private sealed class Player(AudioSource source)
    {
        public readonly AudioSource source = source;
        public Music music;
        public GCHandle pin;
        public bool open;

        // A looping mp3 plays from its decoded music through a stream this backend feeds.
        public ClipData? waiting;
        public LoopedMusic? loop;
        public AudioStream stream;
        public short[] chunk = [];
        public int cursor;

        // Played before the device was open: started when it is.
        public bool playWhenOpen;
    }

    /// <summary>A piece decoded whole to 16-bit samples, with the frames of its music (the encoder's delay and padding left out).</summary>
    private sealed class LoopedMusic(Wave wave, int start, int length)
    {
        public readonly Wave wave = wave;
        public readonly int start = start;
        public readonly int length = length;

        public int channels => (int)wave.Channels;

        public static LoopedMusic? Decode(byte[] data, string fileType)
        {
            var wave = Raylib.LoadWaveFromMemory(fileType, data);
            if (wave.SampleCount == 0 || wave.Channels == 0)
            {
                Raylib.UnloadWave(wave);
                return null;
            }
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var (start, length) = Mp3Gapless.Music(data, (int)wave.SampleCount);
            return new LoopedMusic(wave, start, length);
        }
    }

    // Frames per half of a looping stream's buffer: room for a frame loop that stalls a third of a second.
    private const int LoopChunkFrames = 16384;

    /// <summary>Starts opening the sound device on a worker thread; the calls below never wait for it.</summary>
    public RaylibAudioBackend()
    {
        _opening = Task.Run(static () =>
        {
            AlsaErrorSilencer.Install();
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            if (!ready)
            {
                Debug.LogInfo("audio: no sound device; playing silently");
            }
            return ready;
        });
    }

    /// <summary>Whether a sound device is open; asking waits for the device to have opened (or failed to).</summary>
    public bool HasDevice
    {
        get
        {
            _opening.Wait();
            return Opened();
        }
    }

    // The device as the main thread knows it: false while it opens; the first call after it has
    // opened starts what was asked for meanwhile.
    private bool Ready() => _opened ? _hasDevice : _opening.IsCompleted && Opened();

    private bool Opening => !_opened && !_opening.IsCompleted;

    /// <summary>Whether the player's clip is playing on the device (or waits there for its decode); for tests.</summary>
    internal bool IsSounding(AudioSource source) => source.native is Player p && (p.open || p.loop != null || p.waiting != null);

    private bool Opened()
    {
        if (_opened)
        {
            return _hasDevice;
        }
        _opened = true;
        _hasDevice = _opening.Result;
        if (!_hasDevice)
        {
            _earlyOneShots.Clear();
            return false;
        }
        foreach (var p in _players)
        {
            if (p.playWhenOpen)
            {
                p.playWhenOpen = false;
                Play(p.source);
            }
        }
        foreach (var (source, clip, volumeScale) in _earlyOneShots)
        {
            PlayOneShot(source, clip, volumeScale);
        }
        _earlyOneShots.Clear();
        return true;
    }

    public void Prepare(AudioClip clip, byte[] data)
    {
        var type = Path.GetExtension(clip.key).ToLowerInvariant();
        var clipData = new ClipData(clip.key, data, type);
        clip.native = clipData;
        _clips.Add(clip);
        // Decoding needs no device, so it starts while the device may still be opening.
        if ((Opening || Ready()) && data.Length <= DecodeAheadBytes)
        {
            // Decoding touches no device state; making the sound does, so that waits for the main thread.
            clipData.decoded = Task.Run(() => Raylib.LoadWaveFromMemory(type, data));
            _decoding.Add(clipData);
        }
    }

    public void Play(AudioSource source)
    {
        if (Opening && source.clip?.native is ClipData early)
        {
            PlayerOf(source).playWhenOpen = true;
            if (source.loop && early.fileType == ".mp3")
            {
                // Its decode needs no device: begun now, the music is ready about when the device is.
                early.looped ??= Task.Run(() => LoopedMusic.Decode(early.data, early.fileType));
            }
            return;
        }
        if (!Ready() || source.clip?.native is not ClipData clip)
        {
            return;
        }
        var player = PlayerOf(source);
        Close(player);
        if (source.loop && clip.fileType == ".mp3")
        {
            // Decoded whole, once, off the main thread; the music starts when that is done.
            clip.looped ??= Task.Run(() => LoopedMusic.Decode(clip.data, clip.fileType));
            player.waiting = clip;
            StartLoop(player);
            return;
        }
        OpenMusic(player, clip);
    }

    private void OpenMusic(Player player, ClipData clip)
    {
        var source = player.source;
        // The stream decodes from the bytes as it plays: they stay pinned until the stream closes.
        player.pin = GCHandle.Alloc(clip.data, GCHandleType.Pinned);
        fixed (byte* type = Encoding.ASCII.GetBytes(clip.fileType + "\0"))
        {
            player.music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)player.pin.AddrOfPinnedObject(), clip.data.Length);
        }
        player.open = true;
        player.music.Looping = source.loop;
        Raylib.SetMusicVolume(player.music, source.audibleVolume);
        Raylib.PlayMusicStream(player.music);
    }

    public void Stop(AudioSource source)
    {
        if (source.native is Player p)
        {
            p.playWhenOpen = false;
            Close(p);
        }
    }

    public void ApplyVolume(AudioSource source)
    {
        if (source.native is Player { open: true } p)
        {
            Raylib.SetMusicVolume(p.music, source.audibleVolume);
        }
        if (source.native is Player { loop: not null } l)
        {
            Raylib.SetAudioStreamVolume(l.stream, source.audibleVolume);
        }
    }

    private void StartLoop(Player p)
    {
        if (p.waiting?.looped is not { IsCompleted: true } decode)
        {
            return;
        }
        var clip = p.waiting;
        p.waiting = null;
        var loop = decode.Result;
        if (loop == null)
        {
            // Not decodable whole: the plain stream plays what it can, as any clip would.
            OpenMusic(p, clip);
            return;
        }
        Debug.Log($"audio: {clip.key} loops over {loop.length} frames from frame {loop.start}");
        Raylib.SetAudioStreamBufferSizeDefault(LoopChunkFrames);
        p.stream = Raylib.LoadAudioStream(loop.wave.SampleRate, 16, loop.wave.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        p.loop = loop;
        p.cursor = 0;
        if (p.chunk.Length != LoopChunkFrames * loop.channels)
        {
            p.chunk = new short[LoopChunkFrames * loop.channels];
        }
        Feed(p);
        Raylib.SetAudioStreamVolume(p.stream, p.source.audibleVolume);
        Raylib.PlayAudioStream(p.stream);
    }

    // Refills each half of the stream that has played, wrapping from the music's last frame to its first.
    private static void Feed(Player p)
    {
        var loop = p.loop!;
        var channels = loop.channels;
        var samples = (short*)loop.wave.Data;
        for (var half = 0; half < 2 && Raylib.IsAudioStreamProcessed(p.stream); half++)
        {
            var written = 0;
            while (written < LoopChunkFrames)
            {
                var run = Math.Min(LoopChunkFrames - written, loop.length - p.cursor);
                new ReadOnlySpan<short>(samples + ((long)(loop.start + p.cursor) * channels), run * channels)
                    .CopyTo(p.chunk.AsSpan(written * channels));
                written += run;
                p.cursor = (p.cursor + run) % loop.length;
            }
            fixed (short* chunk = p.chunk)
            {
                Raylib.UpdateAudioStream(p.stream, chunk, LoopChunkFrames);
            }
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (Opening)
        {
            if (clip.native is ClipData && _earlyOneShots.Count < MaxEarlyOneShots)
            {
                _earlyOneShots.Add((source, clip, volumeScale));
            }
            return;
        }
        if (!Ready() || clip.native is not ClipData data)
        {
            return;
        }
        if (data.aliases == null)
        {
            MakeSound(data);
        }
        if (data.aliases!.Length == 0)
        {
            return;
        }
        var alias = data.aliases[data.next];
        data.next = (data.next + 1) % AliasesPerClip;
        Raylib.SetSoundVolume(alias, Math.Clamp(source.audibleVolume * volumeScale, 0f, 1f));
        Raylib.PlaySound(alias);
    }

    /// <summary>Makes the one-shot sound of a clip from its decoded wave, waiting for a decode still under way.</summary>
    private void MakeSound(ClipData data)
    {
        Wave wave;
        if (data.decoded is { } decoded)
        {
            wave = decoded.Result;
            data.decoded = null;
            _decoding.Remove(data);
        }
        else
        {
            wave = Raylib.LoadWaveFromMemory(data.fileType, data.data);
        }
        LeadingSilence.Trim(ref wave);
        data.sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        // raylib reads through the source's buffer to make an alias, so an undecodable clip would crash there.
        data.aliases = Raylib.IsSoundValid(data.sound) ? new Sound[AliasesPerClip] : [];
        for (var i = 0; i < data.aliases.Length; i++)
        {
            data.aliases[i] = Raylib.LoadSoundAlias(data.sound);
        }
        if (data.aliases.Length == 0)
        {
            Debug.LogWarning($"audio: {data.key} did not decode; its one-shots play silently");
        }
    }

    public void Update()
    {
        if (!Ready())
        {
            return;
        }
        for (var i = _decoding.Count - 1; i >= 0; i--)
        {
            if (_decoding[i].decoded!.IsCompleted)
            {
                MakeSound(_decoding[i]);
            }
        }
        for (var i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (p.open)
            {
                Raylib.UpdateMusicStream(p.music);
            }
            if (p.waiting != null)
            {
                StartLoop(p);
            }
            if (p.loop != null)
            {
                Feed(p);
            }
        }
    }

    private Player PlayerOf(AudioSource source)
    {
        if (source.native is Player p)
        {
            return p;
        }
        p = new Player(source);
        source.native = p;
        _players.Add(p);
        return p;
    }

    private static void Close(Player p)
    {
        p.waiting = null;
        if (p.loop != null)
        {
            Raylib.StopAudioStream(p.stream);
            Raylib.UnloadAudioStream(p.stream);
            p.loop = null;
        }
        if (!p.open)
        {
            return;
        }
        Raylib.StopMusicStream(p.music);
        Raylib.UnloadMusicStream(p.music);
        p.pin.Free();
        p.open = false;
    }

    public void Dispose()
    {
        // Nothing may close under a device still opening.
        _opening.Wait();
        _ = Opened();
        foreach (var p in _players)
        {
            Close(p);
            p.source.native = null;
        }
        _players.Clear();
        foreach (var pending in _decoding)
        {
            Raylib.UnloadWave(pending.decoded!.Result);
            pending.decoded = null;
        }
        _decoding.Clear();
        foreach (var clip in _clips)
        {
            if (clip.native is ClipData { looped: { } looped } && looped.Result is { } music)
            {
                Raylib.UnloadWave(music.wave);
            }
            if (clip.native is ClipData { aliases: { } aliases } data)
            {
                foreach (var a in aliases)
                {
                    Raylib.UnloadSoundAlias(a);
                }
                Raylib.UnloadSound(data.sound);
            }
            clip.native = null;
        }
        _clips.Clear();
        if (_hasDevice)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
