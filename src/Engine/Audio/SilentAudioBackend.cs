namespace Engine;

/// <summary>The backend for machines without a sound device, and for tests.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public void Prepare(AudioClip clip, byte[] data) { }

    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void ApplyVolume(AudioSource source) { }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

    public void Update() { }
}
