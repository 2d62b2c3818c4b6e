namespace FactorMatch.Probes;

/// <summary>
/// What a soak saw: the game hours and events it ran, the managed heap after a full collection and
/// the live objects at each sample (the first at the start), the bytes of the log files at the end,
/// and its failures (as the monkey's).
/// </summary>
public sealed record SoakResult(double Hours, long Events, IReadOnlyList<long> Heap, IReadOnlyList<int> LiveObjects, long LogBytes, IReadOnlyList<string> Failures);
