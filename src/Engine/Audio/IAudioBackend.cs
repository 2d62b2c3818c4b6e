namespace Engine;

/// <summary>
/// The sound device behind the audio players. Every call comes from the main thread. Without a
/// device the backend is silent: calls do nothing, while the players keep their state.
/// </summary>
public interface IAudioBackend
{
    bool HasDevice { get; }

    /// <summary>Turns the file's bytes into something the device can play and attaches it to <paramref name="clip"/>.</summary>
    void Prepare(AudioClip clip, byte[] data);

    /// <summary>Starts the player's clip from the beginning, looping when the player loops.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Applies the player's volume to what it is playing.</summary>
    void ApplyVolume(AudioSource source);

    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever else plays, at the player's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Keeps streamed music fed; called once per frame.</summary>
    void Update();
}
