namespace FactorMatch.Probes;

/// <summary>What a start must make of a hostile file.</summary>
public enum HostileOutcome
{
    /// <summary>Read as it is: no log line, nothing set aside.</summary>
    Read,

    /// <summary>Unusable as a whole: one log line naming the file, the file kept aside whole, every value at its default.</summary>
    SetAside,

    /// <summary>One value cannot be used: one log line, that value at its default, every other value kept.</summary>
    OneValueDropped,
}
