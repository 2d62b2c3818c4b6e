namespace Engine;

/// <summary>A world clock at one instant: game time, real time, frames begun and the time scale.</summary>
public readonly record struct ClockState(double GameTime, double RealTime, int FrameCount, float TimeScale);
