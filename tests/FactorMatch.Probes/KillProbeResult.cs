namespace FactorMatch.Probes;

/// <summary>
/// What the kill probe saw: <see cref="Corrupt"/> counts files that were not one whole save (or a
/// set-aside copy that a start made of one), <see cref="TemporariesLeft"/> temporary files still
/// there once the next start had run; <see cref="Faults"/> says which and where.
/// <see cref="KilledMidSave"/> counts kills that left a temporary file for the next start to
/// remove: it shows that the kills land inside saves.
/// </summary>
public sealed record KillProbeResult(int Kills, int KilledMidSave, int Corrupt, int TemporariesLeft, IReadOnlyList<string> Faults);
