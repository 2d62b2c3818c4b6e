namespace FactorMatch.Balance;

/// <summary>
/// How one play of a level ended: won or lost, the final score and its stars, the moves made (and of
/// those the refused ones), the points the standing swaps cleared, the simulated seconds that passed
/// and, per move, the trace the tuning reads.
/// </summary>
public readonly record struct LevelRun(bool Won, int Score, int Stars, int MovesUsed, int Refused, int SwapPoints, double Seconds, MoveTrace[] Trace)
{
    /// <summary>Swaps that stood.</summary>
    public int Stood => MovesUsed - Refused;

    // Equality by the figures and the trace's contents, so a replayed run compares equal.
    public bool Equals(LevelRun other)
        => (Won, Score, Stars, MovesUsed, Refused, SwapPoints, Seconds) == (other.Won, other.Score, other.Stars, other.MovesUsed, other.Refused, other.SwapPoints, other.Seconds)
            && Trace.AsSpan().SequenceEqual(other.Trace);

    public override int GetHashCode() => HashCode.Combine(Won, Score, Stars, MovesUsed, Refused, SwapPoints, Seconds, Trace.Length);
}

/// <summary>After one move: the simulated second it was made at, the score and the obstacles left.</summary>
public readonly record struct MoveTrace(double Seconds, int Score, int ObstaclesLeft);
