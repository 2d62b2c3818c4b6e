namespace Engine;

/// <summary>The game clock of the current frame. Frame time is capped at 1/3 s so a stall does not jump the game.</summary>
public static class Time
{
    /// <summary>The largest frame time the game ever sees, in seconds.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Seconds of the last frame, capped at <see cref="MaxDeltaTime"/> and scaled.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public static float time { get; private set; }

    /// <summary>Seconds since the world started, never scaled.</summary>
    public static float realtimeSinceStartup { get; private set; }

    public static int frameCount { get; private set; }

    /// <summary>Multiplies the frame time; 1 by default.</summary>
    public static float timeScale { get; set; } = 1f;

    internal static void BeginFrame(float rawDeltaSeconds)
    {
        var capped = Math.Clamp(rawDeltaSeconds, 0f, MaxDeltaTime);
        deltaTime = capped * timeScale;
        time += deltaTime;
        realtimeSinceStartup += rawDeltaSeconds;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = 0f;
        time = 0f;
        realtimeSinceStartup = 0f;
        frameCount = 0;
        timeScale = 1f;
    }
}
