namespace Engine;

/// <summary>
/// An audio player on an object: a current clip played from the start with <see cref="Play"/>
/// (looping when <see cref="loop"/> is set) and overlapping one-shots. Volume runs from 0 to 1;
/// mute and gain act over it without changing it.
/// The player keeps its state the same on a silent backend.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _gain = 1f;
    private bool _mute;

    public AudioClip? clip;

    public bool loop;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            AudioDevice.Backend.ApplyVolume(this);
        }
    }

    /// <summary>Silences the player without touching <see cref="volume"/>; what it plays runs on unheard.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            AudioDevice.Backend.ApplyVolume(this);
        }
    }

    /// <summary>A passing factor over <see cref="volume"/> (a duck while the game is in the background), 0 to 1; 1 by default.</summary>
    public float gain
    {
        get => _gain;
        set
        {
            _gain = Math.Clamp(value, 0f, 1f);
            AudioDevice.Backend.ApplyVolume(this);
        }
    }

    /// <summary>What the device plays at: <see cref="volume"/> times <see cref="gain"/>, or 0 while muted.</summary>
    public float audibleVolume => _mute ? 0f : _volume * _gain;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a silent backend reports the same.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>How many one-shots this player has started, and the last clip, for tests that listen.</summary>
    public int oneShotCount { get; private set; }

    public AudioClip? lastOneShot { get; private set; }

    /// <summary>The backend's per-player state.</summary>
    internal object? native { get; set; }

    /// <summary>Starts the current clip from its beginning; with no clip, the player falls silent.</summary>
    public void Play()
    {
        if (clip == null)
        {
            Stop();
            return;
        }
        isPlaying = true;
        AudioDevice.Backend.Play(this);
    }

    public void Stop()
    {
        isPlaying = false;
        AudioDevice.Backend.Stop(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over anything else; null plays nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            return;
        }
        oneShotCount++;
        lastOneShot = oneShot;
        AudioDevice.Backend.PlayOneShot(this, oneShot, volumeScale);
    }

    protected internal override void OnDestroy()
    {
        if (isPlaying)
        {
            Stop();
        }
    }
}
