using Engine;

namespace Match3;

/// <summary>How <see cref="AudioManager"/> loads clips by asset key; tests put in their own to decide when a load completes.</summary>
internal interface IAudioClipLoader
{
    /// <summary>Loads and blocks until done; null when the load fails.</summary>
    AudioClip? Load(string key);

    /// <summary>Starts a load; <paramref name="completed"/> runs on the main thread in a later frame.</summary>
    void LoadAsync(string key, Action<AudioClip?> completed);

    /// <summary>Gives back a loaded clip that is not going to be used.</summary>
    void Release(AudioClip? clip);
}
