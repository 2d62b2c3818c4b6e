namespace FactorMatch.Balance;

/// <summary>One bot's figures over the runs of one level: win rate, score percentiles, moves, stars.</summary>
public sealed class BotFigures
{
    private readonly int[] _scores;
    private readonly int[] _moves;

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
        WinMoves = [.. runs.Where(r => r.Won).Select(r => r.MovesUsed).Order()];
    }

    public BotKind Bot { get; }

    public int Runs { get; }

    public double WinRate { get; }

    public double ThreeStarRate { get; }

    /// <summary>Won runs whose score earned no star: a threshold above what a win can reach.</summary>
    public int WinsWithoutStar { get; }

    /// <summary>Moves made in each won run, ascending.</summary>
    public int[] WinMoves { get; }

    /// <summary>The score at or below which <paramref name="percent"/> % of the runs lie (nearest rank).</summary>
    public int Score(double percent) => Percentile(_scores, percent);

    public int Moves(double percent) => Percentile(_moves, percent);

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
