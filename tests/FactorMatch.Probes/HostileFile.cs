namespace FactorMatch.Probes;

/// <summary>
/// One hostile file for the preferences store or the settings: what stands at the path
/// (<see cref="Bytes"/> written as a file, or <see cref="Plant"/> for what bytes cannot say: a
/// folder, a pipe, a link) and what a start must make of it. <see cref="Kept"/> holds the values
/// that must survive, <see cref="Dropped"/> the key that must read as its default.
/// </summary>
public sealed record HostileFile(string Name, SavedFile File, HostileOutcome Outcome)
{
    public byte[]? Bytes { get; init; }

    /// <summary>Makes what stands at the given path; also given the folder, for a link's target.</summary>
    public Action<string, string>? Plant { get; init; }

    public IReadOnlyDictionary<string, int> Kept { get; init; } = new Dictionary<string, int>();

    public string? Dropped { get; init; }

    public override string ToString() => $"{File}: {Name}";
}
