using Engine;

namespace Match3;

/// <summary>
/// What a replay needs besides the input: the level scene, the game version that recorded it, the
/// random stream's state as the attempt began (its seed), the clock at its start, and the panel that
/// lay over the level (the battle overlay, or none for a level opened directly), and whether the
/// desktop habits ran (they pause the game while the window is in the background).
/// </summary>
public sealed record ReplayHeader(string Level, string Version, UInt128 Random, ClockState Clock, string? Panel, DateTime RecordedUtc, bool Desktop = false)
{
    /// <summary>The effects and sound streams' states at the start; null in a file that has none.</summary>
    public UInt128? Effects { get; init; }

    public UInt128? Sound { get; init; }
}
