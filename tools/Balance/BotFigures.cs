namespace FactorMatch.Balance;

/// <summary>One bot's figures over the runs of one level: win rate, score percentiles, moves, stars, and what calibrates a model.</summary>
public sealed class BotFigures
{
    private readonly int[] _scores;
    private readonly int[] _moves;
    private readonly int[] _stars;

    public BotFigures(BotKind bot, IReadOnlyList<LevelRun> runs)
    {
        if (runs.Count == 0)
        {
            throw new ArgumentException("Figures need at least one run.", nameof(runs));
        }
        Bot = bot;
        Runs = runs.Count;
        WinRate = (double)runs.Count(r => r.Won) / runs.Count;
        ThreeStarRate = (double)runs.Count(r => r.Stars == 3) / runs.Count;
        WinsWithoutStar = runs.Count(r => r.Won && r.Stars == 0);
        _scores = [.. runs.Select(r => r.Score).Order()];
        _moves = [.. runs.Select(r => r.MovesUsed).Order()];
        _stars = [.. runs.Select(r => r.Stars).Order()];
        WinMoves = [.. runs.Where(r => r.Won).Select(r => r.MovesUsed).Order()];
        Moves = runs.Sum(r => r.MovesUsed);
        Refused = runs.Sum(r => r.Refused);
        SwapPoints = runs.Sum(r => (long)r.SwapPoints);
        foreach (var run in runs)
        {
            for (var i = 1; i < run.Trace.Length; i++)
            {
                MoveIntervals += run.Trace[i].Seconds - run.Trace[i - 1].Seconds;
                MoveIntervalCount++;
            }
        }
    }

    public BotKind Bot { get; }

    public int Runs { get; }

    public double WinRate { get; }

    public double ThreeStarRate { get; }

    /// <summary>Won runs whose score earned no star: a threshold above what a win can reach.</summary>
    public int WinsWithoutStar { get; }

    /// <summary>Moves made in each won run, ascending.</summary>
    public int[] WinMoves { get; }

    /// <summary>Moves made over all runs, refused ones included.</summary>
    public long Moves { get; }

    public long Refused { get; }

    /// <summary>Points that standing swaps cleared, over all runs (an obstacle level's bonus for moves left not among them).</summary>
    public long SwapPoints { get; }

    /// <summary>Seconds between two moves, summed over all runs, and how many such gaps there were.</summary>
    public double MoveIntervals { get; }

    public long MoveIntervalCount { get; }

    public int MedianStars => Percentile(_stars, 50);

    /// <summary>The median move at which a run was won; 0 when none was.</summary>
    public int MedianWinMove => Percentile(WinMoves, 50);

    /// <summary>The score at or below which <paramref name="percent"/> % of the runs lie (nearest rank).</summary>
    public int Score(double percent) => Percentile(_scores, percent);

    public int MovesMade(double percent) => Percentile(_moves, percent);

    /// <summary>The nearest-rank percentile of ascending values.</summary>
    public static int Percentile(int[] sorted, double percent)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
