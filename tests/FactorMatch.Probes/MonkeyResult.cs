namespace FactorMatch.Probes;

/// <summary>
/// What a monkey run did: events sent, episodes started from "Launch", the screens, scenes and level
/// kinds it reached, and its failures, each naming the seed and the event index that replay it;
/// in the during-fades mode, how many events landed inside a fade, a push or a load.
/// </summary>
public sealed record MonkeyResult(long Events, int Episodes, IReadOnlyCollection<string> Reached, IReadOnlyList<string> Failures, long FadeEvents = 0);
