using System.Text;
using Match3;

namespace FactorMatch.Balance;

/// <summary>
/// Figures for choosing a level's numbers, per person model: its score at a range of percentiles (a
/// target at the p-th percentile is won in about 100 - p % of runs) and, for an obstacle level, the
/// moves its wins needed (played with --limit large, a limit at the p-th percentile is won in about p %
/// of runs).
/// </summary>
public static class TuningHints
{
    private static readonly double[] s_low = [2, 5, 10, 20, 30, 40, 50, 60, 70, 80, 90, 95, 97];

    public static string Write(IReadOnlyList<string> scenes, Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts)
    {
        var text = new StringBuilder("tuning: percentile:value\n");
        foreach (var scene in scenes)
        {
            foreach (var bot in new[] { BotKind.Newcomer, BotKind.Attentive })
            {
                if (!figures.TryGetValue((scene, bot), out var f))
                {
                    continue;
                }
                text.Append(scene).Append(' ').Append(bot).Append(' ').Append(facts[scene].Type).Append(" score");
                foreach (var p in s_low)
                {
                    text.Append(' ').Append(p).Append(':').Append(f.Score(p));
                }
                if (facts[scene].Type == LevelType.Obstacle)
                {
                    text.Append(" | win moves");
                    foreach (var p in s_low)
                    {
                        text.Append(' ').Append(p).Append(':').Append(BotFigures.Percentile(f.WinMoves, p));
                    }
                }
                text.Append('\n');
            }
        }
        return text.ToString();
    }
}
