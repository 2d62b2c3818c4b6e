/*
 * Turns the argument list into a LaunchOptions and supplies the help text. Parse goes through the
 * arguments once, checks each value as it meets it through Frames, Seed or FullPath, and tests the
 * combinations of flags only after the last one, so their order does not matter. Bad input always
 * leaves as an ArgumentException whose message is worded for the user. Help stands apart from
 * parsing and uses Summary, with Split, to shorten the scene list.
 */
using System.Globalization;

namespace Match3;

/// <summary>
/// The one reader of the command line. Every flag that takes a value takes it as <c>--flag VALUE</c>
/// or <c>--flag=VALUE</c>; a later flag wins over an earlier one.
/// </summary>
internal static class CommandLine
{
    /// <summary>The help text; <paramref name="scenes"/> null when the scene list cannot be read.</summary>
    public static string Help(IReadOnlyList<string>? scenes) => $"""
        FactorMatch (因数三消): a match-3 puzzle of numbers that share a factor.

        usage: FactorMatch.Desktop [flags]
          --scene NAME         start in the scene NAME instead of the title's "{Program.FirstScene}"
                               ({(scenes == null ? "the scene list cannot be read" : "scenes: " + Summary(scenes))})
          --screenshot FILE    write a PNG of the window after --frames frames, then exit
          --frames N           frames to render before the screenshot (default 1; only with --screenshot)
          --data-dir DIR       keep preferences and the log in DIR (also {GameIdentity.DataFolderVariable});
                               default: $XDG_DATA_HOME/FactorMatch or ~/.local/share/FactorMatch (Linux),
                               %LOCALAPPDATA%\FactorMatch (Windows), ~/Library/Application Support/FactorMatch (macOS)
          --seed N             seed the game's random numbers (0 to {ulong.MaxValue}), to replay a run
          --replay FILE        play a recorded level attempt (the data folder's Replays/*.fmreplay) in the
                               window at its own speed; F speeds it up (2x, 4x, 8x, then 1x again)
          --verify             with --replay: play it headless as fast as it runs, print every move's board
                               hash and the final score, moves and stars; exit 0 when they match the recording
          --version            print the version and exit
          --help               show this text
        Every flag takes its value as --flag VALUE or --flag=VALUE.

        keys: F11 or Alt+Enter switch fullscreen; Escape goes back.

        exit codes: 0 done; 2 bad command line; 3 no display or no OpenGL 3.3; 4 unknown scene;
          5 data folder unusable; 6 damaged install (a broken content file or a missing library);
          7 screenshot not written; 8 already running with this data folder;
          9 the replay does not match its recording;
          10 the game stopped on an error of its own (the log has the details)
        """;

    /// <summary>The scene names in order, a run of three or more numbered alike (Level1, Level2, ...) written as its ends: "Level1 to Level30".</summary>
    public static string Summary(IReadOnlyList<string> scenes)
    {
        // Title, Level1, Level2, Level3 gives "Title, Level1 to Level3"; with only Level1 and
        // Level2 both names are written out.
        var parts = new List<string>();
        for (var i = 0; i < scenes.Count;)
        {
            var (stem, number) = Split(scenes[i]);
            var end = i + 1;
            // The run goes on while the stem is the same and the number rises by exactly one per
            // place, so a gap or a change of order ends it. A name without a usable number never
            // starts a run.
            while (number >= 0 && end < scenes.Count && Split(scenes[end]) == (stem, number + (end - i)))
            {
                end++;
            }
            parts.Add(end - i >= 3 ? $"{scenes[i]} to {scenes[end - 1]}" : scenes[i]);
            // A short run advances by one name only, so its second name gets its own turn.
            i = end - i >= 3 ? end : i + 1;
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Splits off the trailing digits: Level12 gives ("Level", 12). A name without a usable number
    /// comes back whole with -1.
    /// </summary>
    private static (string stem, int number) Split(string name)
    {
        var digits = name.Length;
        while (digits > 0 && char.IsAsciiDigit(name[digits - 1]))
        {
            digits--;
        }
        // At most eight digits are accepted, so int.Parse cannot overflow. A leading zero is
        // refused because the number would lose it: Level01 and Level1 would otherwise split
        // alike.
        return digits < name.Length && name.Length - digits < 9 && name[digits] != '0'
            ? (name[..digits], int.Parse(name.AsSpan(digits), CultureInfo.InvariantCulture))
            : (name, -1);
    }

    /// <summary>Reads <paramref name="args"/>; throws <see cref="ArgumentException"/> with a message that names the bad flag or value.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults; each flag replaces this with a changed copy, which is how a
        // later flag wins over an earlier one.
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                options = options with { Help = true };
                continue;
            }
            if (arg == "--version")
            {
                options = options with { Version = true };
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"unexpected argument '{arg}' (flags start with --)");
            }
            // Only the first '=' separates, so --data-dir=a=b keeps "a=b" as its value.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var flag = equals < 0 ? arg : arg[..equals];
            if (arg == "--verify")
            {
                options = options with { Verify = true };
                continue;
            }
            // The bare forms were handled above, so what arrives here carries an '=', as in
            // --help=x.
            if (flag is "--help" or "--verify" or "--version")
            {
                throw new ArgumentException($"{flag} takes no value");
            }
            // Checked before the value is read, so a misspelt flag is reported as unknown rather
            // than as lacking a value. A new flag with a value needs a place in this list and an
            // arm in the switch below.
            if (flag is not ("--scene" or "--screenshot" or "--frames" or "--data-dir" or "--seed" or "--replay"))
            {
                throw new ArgumentException($"unknown flag '{flag}'");
            }
            string value;
            if (equals >= 0)
            {
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Takes the next argument and steps over it. One that starts with "--" is not
                // taken, so such a value has to be written as --flag=VALUE; a single dash, as in
                // "-5", is accepted here and left to the flag's own check.
                value = args[++i];
            }
            else
            {
                throw new ArgumentException($"{flag} needs a value");
            }
            // Catches "--scene=" as well as an empty argument after the flag.
            if (value.Length == 0)
            {
                throw new ArgumentException($"{flag} needs a value");
            }
            // The last arm stands for --seed, the one flag left from the list above; any flag
            // added there without its own arm would be read as a seed.
            options = flag switch
            {
                "--scene" => options with { Scene = value },
                "--screenshot" => options with { Screenshot = FullPath(flag, value) },
                "--frames" => options with { Frames = Frames(value) },
                "--data-dir" => options with { DataDir = FullPath(flag, value) },
                "--replay" => options with { Replay = FullPath(flag, value) },
                _ => options with { Seed = Seed(value) },
            };
        }
        // Frames stays null unless the flag was given, so this catches an explicit --frames, even
        // one that repeats the default of 1.
        if (options.Frames != null && options.Screenshot == null && !options.Help)
        {
            throw new ArgumentException("--frames counts the frames before a screenshot; give --screenshot FILE with it");
        }
        // Asking for help skips the checks on combinations, but an unknown flag or a bad value has
        // already thrown in the loop. --version gets no such exemption.
        if (options.Help)
        {
            return options;
        }
        if (options.Verify && options.Replay == null)
        {
            throw new ArgumentException("--verify checks a replay; give --replay FILE with it");
        }
        if (options.Replay != null && options.Scene != null)
        {
            throw new ArgumentException("--replay plays the level it recorded; leave out --scene");
        }
        if (options.Verify && options.Screenshot != null)
        {
            throw new ArgumentException("--verify plays headless, so there is no window to take a screenshot of");
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone: "+5", " 5" and "1,000" fail, as does a number too
    /// large for an int. "0" parses but is stopped by the lower bound.
    /// </summary>
    private static int Frames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
            ? frames
            : throw new ArgumentException($"--frames wants a whole number of at least 1, not '{text}'");

    /// <summary>
    /// Covers the whole ulong range, zero included; "-1" and anything above the maximum are refused
    /// instead of wrapping round.
    /// </summary>
    private static ulong Seed(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new ArgumentException($"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{text}'");

    /// <summary>
    /// Makes the path absolute against the current directory at the time of parsing, so a later
    /// change of directory does not move it. Whether the path exists is not checked here.
    /// </summary>
    private static string FullPath(string flag, string value)
    {
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Path errors of several types become the one type Parse promises, with the flag and
            // the value as typed in the message.
            throw new ArgumentException($"{flag} '{value}' is not a usable path");
        }
    }
}
