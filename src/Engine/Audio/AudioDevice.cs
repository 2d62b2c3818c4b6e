namespace Engine;

/// <summary>The audio backend of the running host; silent until a host installs a real one.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
