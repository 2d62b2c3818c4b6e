namespace FactorMatch.Probes;

/// <summary>How many hostile files were tried and, for each one a start got wrong, what went wrong.</summary>
public sealed record HostileFileResult(int Files, IReadOnlyList<string> Failures);
