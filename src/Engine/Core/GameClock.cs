namespace Engine;

/// <summary>
/// The clock of one world: the frame time, the game time and the frame count. Game time is kept in
/// double precision, so a run left open for days still moves on by every frame; the frame time
/// stays a float. Advanced once at the start of every frame, before input.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of the last frame, capped at <see cref="Time.MaxDeltaTime"/> and scaled.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time (scaled) since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds since the world started, never capped or scaled.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplies the frame time; 1 by default.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of the last frame, capped at <see cref="Time.MaxDeltaTime"/> but not scaled: what a recording keeps to run the frame again.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>The whole clock at this instant, for a replay to start a world's clock where a recording started.</summary>
    public ClockState State => new(GameTime, RealTime, FrameCount, TimeScale);

    /// <summary>Sets the clock to <paramref name="state"/>: the frames after it then see the times the recorded ones saw, to the last bit.</summary>
    public void Restore(ClockState state)
    {
        GameTime = state.GameTime;
        RealTime = state.RealTime;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
    }

    internal void BeginFrame(float rawDeltaSeconds)
    {
        var capped = Math.Clamp(rawDeltaSeconds, 0f, Time.MaxDeltaTime);
        FrameSeconds = capped;
        DeltaTime = capped * TimeScale;
        GameTime += DeltaTime;
        RealTime += rawDeltaSeconds;
        FrameCount++;
    }

    /// <summary>Moves game and real time on by <paramref name="seconds"/> without a frame, as if the world had run that long; for tests of long runs.</summary>
    internal void Skip(double seconds)
    {
        GameTime += seconds;
        RealTime += seconds;
    }
}
