using System.Globalization;
using System.Text;

namespace FactorMatch.Balance;

/// <summary>The figures of every level and bot as a Markdown table, each level judged by <see cref="LevelVerdict"/>.</summary>
public static class BalanceTable
{
    /// <summary>The table; <paramref name="levelsOk"/> counts the levels that meet every rule, difficulty order included.</summary>
    public static string Write(IReadOnlyList<string> scenes, IReadOnlyList<BotKind> bots, int runs,
        Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts, out int levelsOk)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{runs} seeded runs per bot and level. Bots: random (any matching swap), greedy (the swap that clears most now),");
        text.AppendLine("lookahead (greedy with one move of lookahead). A timer level is played in simulated time, one move every");
        text.AppendLine(CultureInfo.InvariantCulture, $"{LevelPlayer.PaceSeconds} s (or when the board has settled, if later). Scores as percentiles 5 / 50 / 95; moves: median made");
        text.AppendLine("(a timer level: moves made in its time; an obstacle level: moves made until it ended). ok: the level meets");
        text.AppendLine("the balance rules on the greedy bot's figures, or the rules it breaks.");
        text.AppendLine();
        text.AppendLine("| level | goal | board | stars 1/2/3 | bot | win | score p5 / p50 / p95 | 3 stars | moves | ok |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        levelsOk = 0;
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            var f = facts[scene];
            var broken = Broken(scenes, i, figures, facts);
            if (broken.Count == 0)
            {
                levelsOk++;
            }
            var first = true;
            foreach (var bot in bots)
            {
                var b = figures[(scene, bot)];
                var head = first ? $"| {scene} | {f.Goal} | {f.Width}x{f.Height} | {f.Score1Star} / {f.Score2Star} / {f.Score3Star} |" : "| | | | |";
                var ok = first ? (broken.Count == 0 ? "ok" : string.Join("; ", broken)) : "";
                text.AppendLine(CultureInfo.InvariantCulture,
                    $"{head} {bot.ToString().ToLowerInvariant()} | {b.WinRate:P0} | {b.Score(5)} / {b.Score(50)} / {b.Score(95)} | {b.ThreeStarRate:P0} | {b.Moves(50)} | {ok} |");
                first = false;
            }
        }
        return text.ToString();
    }

    /// <summary>Every rule level <paramref name="i"/> breaks, difficulty order included (it needs the greedy bot's figures).</summary>
    public static List<string> Broken(IReadOnlyList<string> scenes, int i, Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts)
    {
        var scene = scenes[i];
        if (!figures.TryGetValue((scene, BotKind.Greedy), out var greedy))
        {
            return ["no greedy runs"];
        }
        var number = Number(scene);
        var broken = LevelVerdict.Rules(facts[scene], number, greedy);
        if (LevelVerdict.BeforeOnStage(number) is { } b && Find(scenes, b, figures) is { } before && !LevelVerdict.NotEasierThan(greedy, before))
        {
            broken.Add($"easier than Level{b}");
        }
        if (LevelVerdict.SamePlaceStageBefore(number) is { } s && Find(scenes, s, figures) is { } stageBefore && !LevelVerdict.NotEasierThan(greedy, stageBefore))
        {
            broken.Add($"easier than Level{s}");
        }
        return broken;
    }

    /// <summary>The level number of a scene named "Level" and a number; 0 for any other name.</summary>
    public static int Number(string scene)
        => scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static BotFigures? Find(IReadOnlyList<string> scenes, int number, Dictionary<(string scene, BotKind bot), BotFigures> figures)
        => scenes.Contains($"Level{number}") && figures.TryGetValue(($"Level{number}", BotKind.Greedy), out var f) ? f : null;
}
