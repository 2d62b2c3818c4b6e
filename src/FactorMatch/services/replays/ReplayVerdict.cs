using System.Globalization;
using System.Text;

namespace Match3;

/// <summary>What a replay came to beside its recording: the replayed moves, the final outcome, and the first difference (null when none).</summary>
public sealed record ReplayVerdict(ReplayHeader Header, IReadOnlyList<ReplayMove> Moves, ReplayOutcome Final, ReplayOutcome? RecordedEnd, bool CutShort, string? Difference)
{
    public bool Matches => Difference == null;

    /// <summary>Whether the file came from another version of the game than this one.</summary>
    public bool OtherVersion => Header.Version != ReplayFile.GameVersion;

    /// <summary>The report: a line per move with the board's hash, the final line, and whether it matches (one line more when an older version's replay no longer does).</summary>
    public string Report()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"replay of {Header.Level}, recorded {Header.RecordedUtc:yyyy-MM-dd HH:mm} UTC by version {Header.Version}, random state {Header.Random:x32}{(CutShort ? " (cut short)" : "")}\n");
        foreach (var move in Moves)
        {
            text.Append(CultureInfo.InvariantCulture, $"move {move.Moves}: score {move.Score}, board {move.Board:x16}\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"final: score {Final.Score}, moves {Final.Moves}, stars {Final.Stars}\n");
        if (Matches)
        {
            text.Append("matches the recording\n");
        }
        else
        {
            if (OtherVersion)
            {
                text.Append(CultureInfo.InvariantCulture, $"recorded by version {Header.Version}; this is version {ReplayFile.GameVersion}, and the replay no longer matches it\n");
            }
            text.Append(CultureInfo.InvariantCulture, $"differs from the recording at {Difference}\n");
        }
        return text.ToString();
    }
}
