namespace Engine;

/// <summary>
/// The game clock of the current host's world (see <see cref="GameHost.Current"/>). Frame time is
/// capped at 1/3 s so a stall does not jump the game. With no host running every figure is zero.
/// </summary>
public static class Time
{
    /// <summary>The largest frame time the game ever sees, in seconds.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private static GameClock? Clock => GameHost.Current?.World.Clock;

    /// <summary>Seconds of the last frame, capped at <see cref="MaxDeltaTime"/> and scaled.</summary>
    public static float deltaTime => Clock?.DeltaTime ?? 0f;

    /// <summary>Seconds of game time since the world started, in double precision.</summary>
    public static double time => Clock?.GameTime ?? 0.0;

    /// <summary>Seconds since the world started, never scaled.</summary>
    public static double realtimeSinceStartup => Clock?.RealTime ?? 0.0;

    public static int frameCount => Clock?.FrameCount ?? 0;

    /// <summary>Multiplies the frame time; 1 by default. Setting it needs a running host.</summary>
    public static float timeScale
    {
        get => Clock?.TimeScale ?? 1f;
        set => (Clock ?? throw new InvalidOperationException("No host is running: the time scale belongs to a running host.")).TimeScale = value;
    }
}
