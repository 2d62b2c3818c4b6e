namespace Engine;

/// <summary>
/// An audio player on an object: a current clip played from the start with <see cref="Play"/>
/// (looping when <see cref="loop"/> is set) and overlapping one-shots. Volume runs from 0 to 1.
/// The player keeps its state the same on a silent backend.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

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
