using Engine;

namespace Match3;

/// <summary>
/// The audio service: a looping music player and an effects player for overlapping one-shots, and
/// a cache of every clip loaded so far. Made on first use and kept across scene loads.
/// </summary>
public sealed class AudioManager : Component
{
    // One per host: hosts running side by side on several threads (the balancing tool's players)
    // must not take each other's service.
    private static readonly HostLocal<AudioManager> s_instance = new();
    private static readonly HostLocal<IAudioClipLoader> s_loader = new();

    // Holds nothing of its own (it reaches the current host's assets), so every host may share it.
    private static readonly AssetClipLoader s_assetLoader = new();

    private AudioSource m_BGMPlayer = null!;
    private AudioSource m_SFXPlayer = null!;
    private readonly Dictionary<string, AudioClip?> m_AudioDic = [];
    private readonly Action<AudioClip?> _switchBgm;

    public AudioManager() => _switchBgm = SwitchBgm;

    /// <summary>Where the current host's clips come from: its assets, unless a test puts in its own.</summary>
    internal static IAudioClipLoader Loader
    {
        get => s_loader.Value ?? s_assetLoader;
        set => s_loader.Value = value;
    }

    /// <summary>The current host's audio service, made on first use in that host and kept across its scene loads.</summary>
    public static AudioManager Instance
    {
        get
        {
            var instance = s_instance.Value;
            if (instance != null && instance.IsAlive)
            {
                return instance;
            }
            var obj = new GameObject("Audio Manager（单例）");
            DontDestroyOnLoad(obj);
            instance = obj.AddComponent<AudioManager>();
            instance.m_BGMPlayer = obj.AddComponent<AudioSource>();
            instance.m_BGMPlayer.loop = true;
            instance.m_SFXPlayer = obj.AddComponent<AudioSource>();
            s_instance.Value = instance;
            return instance;
        }
    }

    /// <summary>Music volume in percent; writes are limited to 0 to 100.</summary>
    public float BGMVolume
    {
        get => m_BGMPlayer.volume * 100f;
        set => m_BGMPlayer.volume = Math.Clamp(value, 0f, 100f) / 100f;
    }

    /// <summary>Effects volume in percent; writes are limited to 0 to 100.</summary>
    public float SFXVolume
    {
        get => m_SFXPlayer.volume * 100f;
        set => m_SFXPlayer.volume = Math.Clamp(value, 0f, 100f) / 100f;
    }

    /// <summary>Both players silent (or heard again); the volumes stay as they are.</summary>
    public bool Muted
    {
        get => m_BGMPlayer.mute;
        set
        {
            m_BGMPlayer.mute = value;
            m_SFXPlayer.mute = value;
        }
    }

    /// <summary>A factor over the music volume while the game waits in the background (1: none); the volume itself stays.</summary>
    public float MusicDuck
    {
        get => m_BGMPlayer.gain;
        set => m_BGMPlayer.gain = value;
    }

    internal AudioSource BGMPlayer => m_BGMPlayer;

    internal AudioSource SFXPlayer => m_SFXPlayer;

    /// <summary>Plays the clip once over whatever plays; the first use of a key blocks until it has loaded.</summary>
    public void PlaySFX(string path) => m_SFXPlayer.PlayOneShot(GetAudioClip(path));

    /// <summary>Makes the clip the looping music once it is loaded (at once when cached); the clip playing already goes on.</summary>
    /// <summary>Loads and keeps the clip now, so that its first play does not wait for it (a level loads its sounds with its board).</summary>
    public void Preload(string path) => GetAudioClip(path);

    public void PlayBGM(string path) => GetAudioClipAsync(path, _switchBgm);

    private void SwitchBgm(AudioClip? clip)
    {
        if (m_BGMPlayer.clip == clip)
        {
            return;
        }
        m_BGMPlayer.clip = clip;
        m_BGMPlayer.Play();
    }

    internal AudioClip? GetAudioClip(string path)
    {
        if (!m_AudioDic.TryGetValue(path, out var clip))
        {
            clip = Loader.Load(path);
            m_AudioDic.Add(path, clip);
        }
        return clip;
    }

    internal void GetAudioClipAsync(string path, Action<AudioClip?>? callBack)
    {
        if (m_AudioDic.TryGetValue(path, out var cached))
        {
            callBack?.Invoke(cached);
            return;
        }
        Loader.LoadAsync(path, loaded =>
        {
            // Another load of the same key may have finished first: the first entry wins.
            if (m_AudioDic.ContainsKey(path))
            {
                Loader.Release(loaded);
            }
            else
            {
                m_AudioDic.Add(path, loaded);
            }
            callBack?.Invoke(m_AudioDic[path]);
        });
    }
}
