/*
 * Pins down how CommandLine reads arguments, what it says about bad ones, and the text it prints
 * for help. Parse is tested through tables: good arguments are compared with the options they
 * give, bad ones with the exact message of the exception. Replay options have a small table of
 * their own. Summary and Help turn lists of scene names into text and are checked on that text
 * alone.
 */
using Match3;

namespace FactorMatch.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The parser turns relative paths into full ones. The expected paths are built the same way,
    /// from the current directory, so the test holds wherever it runs.
    /// </summary>
    private static readonly string s_shot = Path.GetFullPath("shot.png");
    private static readonly string s_data = Path.GetFullPath("data");

    // Each flag in both forms; the expected options written as (scene, screenshot, frames, data-dir, seed, help).
    public static TheoryData<string[], (string?, string?, int?, string?, ulong?, bool)> Good => new()
    {
        { [], (null, null, null, null, null, false) },
        { ["--help"], (null, null, null, null, null, true) },
        { ["-h"], (null, null, null, null, null, true) },
        { ["--scene", "Demo"], ("Demo", null, null, null, null, false) },
        { ["--scene=Demo"], ("Demo", null, null, null, null, false) },
        { ["--screenshot", "shot.png"], (null, s_shot, null, null, null, false) },
        { ["--screenshot=shot.png", "--frames=5"], (null, s_shot, 5, null, null, false) },
        { ["--frames", "5", "--screenshot", "shot.png"], (null, s_shot, 5, null, null, false) },
        { ["--data-dir", "data"], (null, null, null, s_data, null, false) },
        { ["--data-dir=data"], (null, null, null, s_data, null, false) },
        { ["--seed", "42"], (null, null, null, null, 42UL, false) },
        { ["--seed=18446744073709551615"], (null, null, null, null, ulong.MaxValue, false) },
        { ["--scene=a=b"], ("a=b", null, null, null, null, false) },
        { ["--scene", "Demo", "--scene=Sandbox"], ("Sandbox", null, null, null, null, false) },
        { ["--frames", "3", "--help"], (null, null, 3, null, null, true) },
    };

    /// <summary>
    /// Null stands for a flag that was not given. Only the first equals sign splits, so --scene=a=b
    /// gives "a=b", and of two --scene flags the later one wins. Help does not end the reading:
    /// --frames 3 is kept beside it, and the rule that frames need a screenshot is not applied
    /// then.
    /// </summary>
    [Theory]
    [MemberData(nameof(Good))]
    public void Flags_are_read_in_both_forms(string[] args, (string?, string?, int?, string?, ulong?, bool) expected)
    {
        var o = CommandLine.Parse(args);
        // Replay and Verify are not part of this tuple and are checked in a test of their own.
        Assert.Equal(expected, (o.Scene, o.Screenshot, o.Frames, o.DataDir, o.Seed, o.Help));
    }

    /// <summary>
    /// A flag's value may not itself start with two dashes, so in --scene --frames 2 the scene has
    /// none. One dash is accepted as a value: -1 reaches --seed and fails there as a number. The
    /// flags that take no value refuse even "yes", and combinations that contradict each other are
    /// named as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0", "--screenshot", "a.png" }, "--frames wants a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--frames=many", "--screenshot", "a.png" }, "--frames wants a whole number of at least 1, not 'many'")]
    [InlineData(new[] { "--frames", "2" }, "--frames counts the frames before a screenshot; give --screenshot FILE with it")]
    [InlineData(new[] { "--seed", "-1" }, "--seed wants a whole number from 0 to 18446744073709551615, not '-1'")]
    [InlineData(new[] { "--seed=0x10" }, "--seed wants a whole number from 0 to 18446744073709551615, not '0x10'")]
    [InlineData(new[] { "--fullscreen" }, "unknown flag '--fullscreen'")]
    [InlineData(new[] { "--fullscreen=yes" }, "unknown flag '--fullscreen'")]
    [InlineData(new[] { "Demo" }, "unexpected argument 'Demo' (flags start with --)")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene=" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--frames", "2" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "Demo", "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--help=yes" }, "--help takes no value")]
    [InlineData(new[] { "--verify=yes", "--replay", "a" }, "--verify takes no value")]
    [InlineData(new[] { "--verify" }, "--verify checks a replay; give --replay FILE with it")]
    [InlineData(new[] { "--replay", "a", "--scene", "Level1" }, "--replay plays the level it recorded; leave out --scene")]
    [InlineData(new[] { "--replay", "a", "--verify", "--screenshot", "s.png" }, "--verify plays headless, so there is no window to take a screenshot of")]
    [InlineData(new[] { "--data-dir=a\0b" }, "--data-dir 'a\0b' is not a usable path")]
    public void Bad_flags_are_named(string[] args, string message)
        => Assert.Equal(message, Assert.Throws<ArgumentException>(() => CommandLine.Parse(args)).Message);

    /// <summary>
    /// --replay alone means watching, and --verify turns it into a check. The order of the two
    /// flags does not matter, and the file comes back as a full path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "a.fmreplay" }, false)]
    [InlineData(new[] { "--verify", "--replay=a.fmreplay" }, true)]
    public void A_replay_is_watched_or_verified(string[] args, bool verify)
    {
        var o = CommandLine.Parse(args);
        Assert.Equal((Path.GetFullPath("a.fmreplay"), verify), (o.Replay, o.Verify));
    }

    /// <summary>
    /// Three or more names in a row with the same prefix and numbers rising by one become "first to
    /// last". Numbers are compared as numbers, so Level9, Level10 and Level11 form a run, while
    /// Other12 stays out because its prefix differs. An empty list gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Launch", "Main" }, "Launch, Main")]
    [InlineData(new[] { "Main", "Level1", "Level2", "Level3", "Stage_1", "Stage_2" }, "Main, Level1 to Level3, Stage_1, Stage_2")] // two make no run
    [InlineData(new[] { "Level1", "Level2", "Level4", "Level5", "Level6" }, "Level1, Level2, Level4 to Level6")] // a gap ends a run
    [InlineData(new[] { "Level9", "Level10", "Level11", "Other12" }, "Level9 to Level11, Other12")]
    [InlineData(new[] { "A01", "A02", "A03" }, "A01, A02, A03")] // leading zeros are names, not numbers
    [InlineData(new string[0], "")]
    public void Scene_lists_shorten_numbered_runs(string[] scenes, string summary)
        => Assert.Equal(summary, CommandLine.Summary(scenes));

    [Fact]
    public void Help_names_the_scenes_the_keys_the_variable_and_the_exit_codes()
    {
        // The scenes are passed out of alphabetical order on purpose of the check below, which
        // expects them as "Sandbox, Demo", in the order given.
        var help = CommandLine.Help(["Sandbox", "Demo"]);

        foreach (var part in new[] { "Sandbox, Demo", "F11", "Alt+Enter", "FACTORMATCH_DATA_DIR", "--seed", "exit codes", "6 damaged install", "--replay FILE", "--verify", "9 the replay does not match" })
        {
            // Only these fragments are fixed, so the wording around them can change freely.
            // Renaming a key, a flag or an exit code means changing the list too.
            Assert.Contains(part, help, StringComparison.Ordinal);
        }
    }
}
