namespace Match3;

/// <summary>What the player asked for on the command line; paths are full paths.</summary>
internal sealed record LaunchOptions
{
    public string? Scene { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Frames to render before the screenshot; null when not given.</summary>
    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    public ulong? Seed { get; init; }

    /// <summary>A replay file to play; null when not given.</summary>
    public string? Replay { get; init; }

    /// <summary>Whether to check the replay headless instead of showing it.</summary>
    public bool Verify { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }
}
