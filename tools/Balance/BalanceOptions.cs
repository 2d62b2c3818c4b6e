/*
 * Turns the balance tool's command line into one checked set of options. Parse walks the arguments
 * once; its local function Value fetches a flag's value and Positive checks whole numbers, and
 * both report bad input by throwing FormatException, which Parse turns into a null result with an
 * error text. Which levels to play is settled only after the walk, because the flags may come in
 * any order. DefaultTablePath stands apart from parsing and searches the folders for the place of
 * the table.
 */
using System.Globalization;

namespace FactorMatch.Balance;

/// <summary>The tool's command line.</summary>
public sealed class BalanceOptions
{
    /// <summary>
    /// The flags, bot names and defaults are written out by hand here, such as 200 for Runs, so a
    /// change to Parse or to a default has to be repeated in this text.
    /// </summary>
    public const string Usage = """
        usage: Balance (--level NAME ... | --all) [--runs N] [--bots newcomer,attentive,random,greedy] [--out FILE]
                       [--limit N] [--workers N] [--tune] [--runs-out FILE] [--trace-out FILE]
          --level NAME  a level scene to play (repeatable), e.g. Level7
          --all         every level of the stage table, from Level1; writes the table (default content/Levels/balance.md)
          --runs N      seeded runs per bot and level (default 200)
          --bots LIST   which bots play (default all four)
          --out FILE    where --all writes the table
          --limit N     moves and obstacle levels allow N moves, timer levels N seconds, instead of their own (for tuning)
          --workers N   parallel players (default: one per core)
          --tune        also print the person models' score and move percentiles for choosing targets
          --runs-out F  also write every run as CSV to F (scene,bot,run,won,score,stars,moves,refused)
          --trace-out F also write every move of every run as CSV to F (scene,bot,run,move,seconds,score,obstacles)
        """;

    /// <summary>
    /// Grows by one name per --level, in the order given; --all replaces the content with the stage
    /// table's levels.
    /// </summary>
    public List<string> Scenes { get; } = [];

    /// <summary>
    /// A copy of the shared default list. A --bots flag replaces the whole list, so the last one
    /// given wins.
    /// </summary>
    public List<BotKind> Bots { get; private set; } = [.. BalanceRun.AllBots];

    public int Runs { get; private set; } = 200;

    public bool All { get; private set; }

    public bool Help { get; private set; }

    public bool Tune { get; private set; }

    public string? Out { get; private set; }

    /// <summary>
    /// Null leaves each level its own limit.
    /// </summary>
    public int? Limit { get; private set; }

    /// <summary>
    /// Null lets BalanceRun start one thread per processor core.
    /// </summary>
    public int? Workers { get; private set; }

    public string? RunsOut { get; private set; }

    public string? TraceOut { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong. Values come as "--flag VALUE" or "--flag=VALUE".</summary>
    public static BalanceOptions? Parse(string[] args, out string error)
    {
        var options = new BalanceOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            // Splits at the first '=' only, so "--out=a=b.md" gives the flag "--out" and the value
            // "a=b.md". The index must be above 0: an argument that starts with '=' stays whole
            // and ends as unknown.
            var (flag, inline) = args[i].IndexOf('=') is var eq and > 0 ? (args[i][..eq], args[i][(eq + 1)..]) : (args[i], null);
            string Value()
            {
                // Tests for null, not for empty: "--out=" has an inline value of no characters and
                // must not swallow the next argument.
                if (inline != null)
                {
                    return inline;
                }
                // Moves the loop's own index, so the value is consumed and not read as a flag on
                // the next round.
                return ++i < args.Length ? args[i] : throw new FormatException($"{flag} needs a value");
            }
            try
            {
                switch (flag)
                {
                    case "--level":
                        options.Scenes.Add(Value());
                        break;
                    case "--all":
                        options.All = true;
                        break;
                    case "--runs":
                        options.Runs = Positive(flag, Value());
                        break;
                    case "--bots":
                        // Names are trimmed and matched in any case, so "Random, greedy" in one
                        // argument gives two bots. An unknown name makes Enum.Parse throw
                        // ArgumentException, which the catch below reports.
                        options.Bots = [.. Value().Split(',').Select(b => Enum.Parse<BotKind>(b.Trim(), ignoreCase: true))];
                        break;
                    case "--out":
                        options.Out = Value();
                        break;
                    case "--limit":
                        options.Limit = Positive(flag, Value());
                        break;
                    case "--workers":
                        options.Workers = Positive(flag, Value());
                        break;
                    case "--runs-out":
                        options.RunsOut = Value();
                        break;
                    case "--trace-out":
                        options.TraceOut = Value();
                        break;
                    case "--tune":
                        options.Tune = true;
                        break;
                    case "--help" or "-h":
                        options.Help = true;
                        break;
                    default:
                        error = $"unknown argument {args[i]}";
                        return null;
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                error = e.Message;
                return null;
            }
        }
        // Waits until all flags are read, so --all overrides any --level names whether they come
        // before or after it.
        if (options.All)
        {
            options.Scenes.Clear();
            options.Scenes.AddRange(Match3.StageTable.Load().LevelScenes);
        }
        // Help is let through without a level, so a caller has to look at Help before it relies on
        // Scenes holding anything.
        if (options.Scenes.Count == 0 && !options.Help)
        {
            error = "name a level with --level or use --all";
            return null;
        }
        return options;
    }

    /// <summary>content/Levels/balance.md of the checkout the tool runs in (found upwards from the working folder).</summary>
    public static string DefaultTablePath()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FactorMatch.slnx")))
            {
                return Path.Combine(dir.FullName, "content", "Levels", "balance.md");
            }
        }
        // No parent folder holds the solution file, so the path stays relative to the working
        // folder.
        return Path.Combine("content", "Levels", "balance.md");
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "+5", " 5" and "1,000" fail, as do 0 and numbers too
    /// large for an int, all with the same message.
    /// </summary>
    private static int Positive(string flag, string value)
        => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{flag} takes a whole number above 0, not '{value}'");
}
