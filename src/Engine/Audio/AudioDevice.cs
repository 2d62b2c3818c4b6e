namespace Engine;

/// <summary>The audio backend of the current host (see <see cref="GameHost.Current"/>); setting it replaces that host's.</summary>
public static class AudioDevice
{
    public static IAudioBackend Backend
    {
        get => Host.Audio;
        set => Host.Audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No host is running: the audio device belongs to a running host.");
}
