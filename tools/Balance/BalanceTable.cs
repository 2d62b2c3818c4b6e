/*
 * Turns the figures of a balance run into a Markdown report with calibration lines and one row per
 * level and bot. Write puts the text together: it takes the calibration block from Calibration,
 * then asks Broken for the verdict on each level. Broken joins the level's own rules from
 * LevelVerdict with rules that compare it to other levels, which it looks up by number through
 * Find. Nothing is kept between calls; the figures and facts passed in must cover each listed
 * scene with each listed bot, as BalanceRun.Run delivers them.
 */
using System.Globalization;
using System.Text;
using Match3;

namespace FactorMatch.Balance;

/// <summary>The figures of every level and bot as a Markdown table, each level judged by <see cref="LevelVerdict"/>.</summary>
public static class BalanceTable
{
    /// <summary>The table; <paramref name="levelsOk"/> counts the levels that meet every rule, the stage rules included.</summary>
    public static string Write(IReadOnlyList<string> scenes, IReadOnlyList<BotKind> bots, int runs,
        Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts, out int levelsOk)
    {
        var text = new StringBuilder();
        // The invariant culture keeps the number format of these lines the same on every machine.
        text.AppendLine(CultureInfo.InvariantCulture, $"{runs} seeded runs per bot and level. Bots: newcomer and attentive (person models, calibrated below),");
        text.AppendLine(CultureInfo.InvariantCulture, $"random (any matching swap) and greedy (the swap that clears most now, {MoveChooser.BotThinkSeconds} s after the board has settled:");
        text.AppendLine("an upper bound, judged by no rule). On a timer level a move starts once the board has settled and the bot's");
        text.AppendLine("think time counts from then. Columns: win rate, median stars, three-star share, score percentiles 5 / 50 / 95,");
        text.AppendLine("median moves made (an obstacle level: the median move its wins came at). ok: the level meets every rule");
        text.AppendLine("(tools/Balance/LevelVerdict.cs), or the rules it breaks.");
        text.AppendLine();
        text.Append(Calibration(scenes, figures, facts));
        text.AppendLine();
        text.AppendLine("| level | goal | board | stars 1/2/3 | bot | win | stars | 3 stars | score p5 / p50 / p95 | moves | ok |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        levelsOk = 0;
        for (var i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            var f = facts[scene];
            // Gets the whole scene list and an index, not just the scene, because the stage rules
            // look at other levels too. It judges by the newcomer and attentive bots whatever the
            // bots list holds; without both, no level counts as ok.
            var broken = Broken(scenes, i, figures, facts);
            if (broken.Count == 0)
            {
                levelsOk++;
            }
            var first = true;
            foreach (var bot in bots)
            {
                var b = figures[(scene, bot)];
                // Level facts stand only in the first bot's row. Later rows get four empty cells,
                // one each for level, goal, board and stars, so the columns still line up.
                var head = first ? $"| {scene} | {f.Goal} | {f.Width}x{f.Height} | {f.Score1Star} / {f.Score2Star} / {f.Score3Star} |" : "| | | | |";
                var ok = first ? (broken.Count == 0 ? "ok" : string.Join("; ", broken)) : "";
                // An obstacle level shows the median over won runs only, which is 0 when no run
                // was won; other levels show the median over all runs.
                var moves = f.Type == LevelType.Obstacle ? b.MedianWinMove : b.MovesMade(50);
                text.AppendLine(CultureInfo.InvariantCulture,
                    $"{head} {bot.ToString().ToLowerInvariant()} | {b.WinRate:P0} | {b.MedianStars} | {b.ThreeStarRate:P0} | {b.Score(5)} / {b.Score(50)} / {b.Score(95)} | {moves} | {ok} |");
                first = false;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The figures that calibrate the person models, one line each: choice quality (points per standing
    /// swap on the score levels, 0 = the random bot, 1 = the greedy bot), the share of swaps refused and
    /// the seconds between moves on the timer levels.
    /// </summary>
    public static string Calibration(IReadOnlyList<string> scenes, Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts)
    {
        // Pools points and swaps over all score levels before dividing, so a level with more moves
        // weighs more than one with few. Refused swaps are left out: 3000 points from 55 moves
        // with 5 refused give 3000 / 50 = 60. NaN means the bot has no standing swap on such a
        // level.
        double PerSwap(BotKind bot)
        {
            long points = 0, stood = 0;
            foreach (var scene in scenes)
            {
                if (facts[scene].Type == LevelType.Moves && figures.TryGetValue((scene, bot), out var f))
                {
                    points += f.SwapPoints;
                    stood += f.Moves - f.Refused;
                }
            }
            return stood == 0 ? double.NaN : (double)points / stood;
        }
        var text = new StringBuilder();
        var random = PerSwap(BotKind.Random);
        var greedy = PerSwap(BotKind.Greedy);
        foreach (var bot in BalanceRun.AllBots)
        {
            // Moves and refusals are counted on every type of level, the seconds and gaps on timer
            // levels only.
            long moves = 0, refused = 0, gaps = 0;
            double seconds = 0;
            var any = false;
            foreach (var scene in scenes)
            {
                if (!figures.TryGetValue((scene, bot), out var f))
                {
                    continue;
                }
                any = true;
                moves += f.Moves;
                refused += f.Refused;
                if (facts[scene].Type == LevelType.Timer)
                {
                    seconds += f.MoveIntervals;
                    gaps += f.MoveIntervalCount;
                }
            }
            // A bot that played none of the scenes gets no line.
            if (!any)
            {
                continue;
            }
            // Places the bot on a scale between the random and the greedy bot: with random at 40,
            // greedy at 120 and this bot at 80 points, quality is 40 / 80 = 0.50. The value is not
            // clamped, and it is NaN when the random or greedy bot has no figure to measure
            // against.
            var quality = (PerSwap(bot) - random) / (greedy - random);
            text.AppendLine(CultureInfo.InvariantCulture,
                $"- calibration.{bot.ToString().ToLowerInvariant()}: quality {quality:0.00} ({PerSwap(bot):0.0} points a standing swap), refused {(moves == 0 ? 0 : 100.0 * refused / moves):0.00} %, {(gaps == 0 ? double.NaN : seconds / gaps):0.00} s a move on timer levels");
        }
        return text.ToString();
    }

    /// <summary>Every rule level <paramref name="i"/> breaks, the stage rules included (they need the person models' figures).</summary>
    public static List<string> Broken(IReadOnlyList<string> scenes, int i, Dictionary<(string scene, BotKind bot), BotFigures> figures, Dictionary<string, LevelFacts> facts)
    {
        var scene = scenes[i];
        if (!figures.TryGetValue((scene, BotKind.Newcomer), out var newcomer) || !figures.TryGetValue((scene, BotKind.Attentive), out var attentive))
        {
            return ["no newcomer or attentive runs"];
        }
        var number = Number(scene);
        // The stage rules below add to the list that Rules returns, so Rules has to hand out a new
        // list on each call.
        var broken = LevelVerdict.Rules(facts[scene], number, newcomer, attentive);
        // Compares with the level numbered one lower, not with the one before it in the list, and
        // also across the border of a stage. A fall from 80 % to 50 % is a drop of 0.30, reported
        // if that is more than WallDrop. If the lower level was not played, the rule is skipped.
        if (Find(scenes, number - 1, figures) is { } before && before.attentive.WinRate - attentive.WinRate > LevelVerdict.WallDrop)
        {
            broken.Add($"a wall after Level{number - 1} (attentive {before.attentive.WinRate:P0} -> {attentive.WinRate:P0})");
        }
        // Stage numbers count from 1, hence the - 1. A level outside every stage is treated as a
        // stage of its own, which switches off both rules below, as they need more than one level.
        var stageLevels = LevelVerdict.Stages.PlaceOf(number) is { } place ? LevelVerdict.Stages.Stages[place.stage - 1].Levels : [number];
        var (stageFirst, stageLast) = (stageLevels[0], stageLevels[^1]);
        // Judged on the last level of a stage alone, against the first. Equal ease already breaks
        // the rule: the last level has to come out strictly lower.
        if (number == stageLast && stageFirst != stageLast && Find(scenes, stageFirst, figures) is { } first
            && LevelVerdict.Ease(first.newcomer, first.attentive) <= LevelVerdict.Ease(newcomer, attentive))
        {
            broken.Add($"not harder than Level{stageFirst}");
        }
        var eases = new List<double>();
        foreach (var n in stageLevels)
        {
            if (Find(scenes, n, figures) is { } f)
            {
                eases.Add(LevelVerdict.Ease(f.newcomer, f.attentive));
            }
        }
        // Needs figures for the whole stage and at least three levels, so a partial run reports
        // nothing. Eases of 0.50, 0.55 and 0.52 span 0.05 and are flat if FlatSpan is larger. As
        // this is tested for each level, a flat stage marks all its levels as broken.
        if (eases.Count == stageLevels.Count && eases.Count > 2 && eases.Max() - eases.Min() < LevelVerdict.FlatSpan)
        {
            broken.Add("a flat stage");
        }
        return broken;
    }

    /// <summary>The level number of a scene named "Level" and a number; 0 for any other name.</summary>
    public static int Number(string scene)
        => scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Null unless the level is among the scenes and both person models played it; callers take
    /// null as a reason to skip a comparison, not as a broken rule.
    /// </summary>
    private static (BotFigures newcomer, BotFigures attentive)? Find(IReadOnlyList<string> scenes, int number, Dictionary<(string scene, BotKind bot), BotFigures> figures)
        => scenes.Contains($"Level{number}") && figures.TryGetValue(($"Level{number}", BotKind.Newcomer), out var n)
            && figures.TryGetValue(($"Level{number}", BotKind.Attentive), out var a) ? (n, a) : null;
}
