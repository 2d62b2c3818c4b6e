/*
 * Tests the settings store against real files in a temporary folder of its own. The store is
 * static and reads Config.json at its first use, so a test writes the file before it asks for a
 * value, and Restart makes the store read again. Values and defaults live in memory until
 * PersistentSaveToLocal writes them. A file that cannot be used is moved to Config.json.bad with
 * one log line, and the log collector counts those lines.
 */
using System.Text;
using Engine;
using Match3;

namespace FactorMatch.Tests.Services;

/// <summary>The settings file: first start, order and form, atomic saves, and files that cannot be used.</summary>
public sealed class ConfigManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-config-" + Guid.NewGuid().ToString("N"));
    private readonly LogLines _log = new();

    public ConfigManagerTests()
    {
        // The folder must exist and be set as the data path before a value is first read, because
        // the store takes its file from there.
        Directory.CreateDirectory(_folder);
        Application.persistentDataPath = _folder;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        // Deleted last, after the log and the host have ended.
        Directory.Delete(_folder, recursive: true);
    }

    private string ConfigFile => Path.Combine(_folder, "Config.json");

    /// <summary>
    /// Sorted, because the file system promises no order. Folders are not listed, only files.
    /// </summary>
    private string[] Names() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>A start of the game: the store forgets and reads the file again at its next use.</summary>
    private static void Restart() => ConfigManager.Reset();

    /// <summary>
    /// The fallback also becomes the stored value of a key that is missing, so a later save writes
    /// it.
    /// </summary>
    private static int Int(string key, int fallback) => ConfigManager.GetValue(key, fallback)!.GetValue<int>();

    [Fact]
    public void A_first_start_leaves_an_empty_file_and_a_second_start_begins_from_the_defaults_again()
    {
        Assert.Equal((100, 100, 60), (Int("BGMVolume", 100), Int("SFXVolume", 100), Int("TargetFrameRate", 60)));
        // Reading creates the file but does not write the defaults into it.
        Assert.Equal("", File.ReadAllText(ConfigFile));

        Restart();
        Assert.Equal(100, Int("BGMVolume", 100));
        // Only BGMVolume has been asked for since the restart, so it alone is saved. Had the three
        // defaults of the first start been kept, they would be in the file too.
        ConfigManager.PersistentSaveToLocal();
        Assert.Equal("""{"BGMVolume":100}""", File.ReadAllText(ConfigFile));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Members_keep_file_order_then_first_use_order_and_the_file_is_compact()
    {
        File.WriteAllText(ConfigFile, """
            {
              "SFXVolume": 40,
              "Future": { "a": [1, 2] },
              "BGMVolume": 70
            }
            """);

        Assert.Equal(40, Int("SFXVolume", 100));
        Assert.Equal(70, Int("BGMVolume", 0));
        ConfigManager.GetValue("TargetFrameRate", 60);
        ConfigManager.SetValue("SkipStartupLogo", true);
        // Setting a key that already exists changes its value and keeps its place. SFXVolume
        // therefore stays first in the result, while the two new keys follow in the order of their
        // first use.
        ConfigManager.SetValue("SFXVolume", 35);
        ConfigManager.SetValue("SkipStartupLogo", false);
        ConfigManager.PersistentSaveToLocal();

        Assert.Equal("""{"SFXVolume":35,"Future":{"a":[1,2]},"BGMVolume":70,"TargetFrameRate":60,"SkipStartupLogo":false}""", File.ReadAllText(ConfigFile));
        Assert.False(ConfigManager.TryGetValue("Unknown", out _));
        // Asked twice, because a failed lookup must not create the key.
        Assert.False(ConfigManager.TryGetValue("Unknown", out _));
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(29, 60)]
    [InlineData(241, 60)]
    [InlineData(int.MaxValue, 60)]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    [InlineData(240, 240)]
    public void A_stored_frame_rate_outside_30_to_240_falls_back_to_60_with_one_line(int stored, int used)
    {
        // With two dollar signs only the double braces are replaced, so the single braces stay
        // part of the JSON.
        File.WriteAllText(ConfigFile, $$"""{"BGMVolume":40,"TargetFrameRate":{{stored}}}""");

        // The limits themselves are valid: 30 and 240 are kept, while 29 and 241 give 60. A bad
        // rate must not affect its neighbour, so BGMVolume still reads 40.
        Assert.Equal((used, 40), (Int("TargetFrameRate", 60), Int("BGMVolume", 100)));
        var lines = _log.Lines.Where(l => l.Contains("TargetFrameRate", StringComparison.Ordinal)).ToList();
        Assert.Equal(stored == used ? 0 : 1, lines.Count);
        // The file is left as it was: nothing in it was unreadable.
        Assert.Equal(["Config.json"], Names());
    }

    [Fact]
    public void A_save_replaces_the_file_by_renaming_a_new_one_over_it()
    {
        // Windows refuses to rename over a file that is open; the open handle below is how this test looks.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows cannot rename over an open file");
        File.WriteAllText(ConfigFile, """{"BGMVolume":10}""");
        ConfigManager.SetValue("BGMVolume", 20);
        using var old = new FileStream(ConfigFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        ConfigManager.PersistentSaveToLocal();

        // An in-place write would show through this handle; a rename leaves the old file whole beside the new one.
        Assert.Equal("""{"BGMVolume":10}""", new StreamReader(old).ReadToEnd());
        Assert.Equal("""{"BGMVolume":20}""", File.ReadAllText(ConfigFile));
        // The temporary file of the save must be gone as well.
        Assert.Equal(["Config.json"], Names());
    }

    public static TheoryData<string, byte[], string> UnusableFiles => new()
    {
        { "malformed text", "{\"BGMVolume\": 5"u8.ToArray(), "not JSON" },
        { "an array", "[1, 2]"u8.ToArray(), "not a JSON object" },
        { "a bare number", "42"u8.ToArray(), "not a JSON object" },
        { "a bare string", "\"loud\""u8.ToArray(), "not a JSON object" },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D], "not valid UTF-8" },
        { "larger than the cap", Encoding.UTF8.GetBytes("{\"Pad\":\"" + new string('x', (int)ConfigManager.MaxFileBytes) + "\"}"), "larger than the limit" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_costs_one_line_is_set_aside_whole_and_the_defaults_apply(string what, byte[] content, string problem)
    {
        File.WriteAllBytes(ConfigFile, content);

        Assert.Equal(100, Int("BGMVolume", 100));

        var line = Assert.Single(_log.Lines);
        Assert.Contains("Config.json", line);
        Assert.Contains(problem, line);
        Assert.Equal(["Config.json", "Config.json.bad"], Names());
        // Set aside byte for byte, so the player's content can still be recovered, while a new
        // empty file takes its place as on a first start.
        Assert.Equal(content, File.ReadAllBytes(ConfigFile + ".bad"));
        Assert.Equal("", File.ReadAllText(ConfigFile));
        // The name only labels the case in the test list; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void A_named_pipe_at_the_file_is_set_aside_unopened_with_one_line()
    {
        NamedPipe.Make(ConfigFile);

        // Opening a pipe for reading can block until something writes to it. The read therefore
        // runs under MustNotBlock, so that a store which opens the pipe does not hang the run.
        Assert.Equal(100, NamedPipe.MustNotBlock(ConfigFile, () => Int("BGMVolume", 100)));

        Assert.Contains("not a regular file", Assert.Single(_log.Lines));
        Assert.Equal(["Config.json", "Config.json.bad"], Names());
        Assert.Equal("", File.ReadAllText(ConfigFile));
    }

    [Fact]
    public void A_start_removes_the_temporary_file_a_killed_save_left()
    {
        File.WriteAllText(ConfigFile, "{\"BGMVolume\":40}");
        // The leftover is cut off in the middle, as a killed save would leave it. It must be
        // deleted and neither read nor set aside, and the complete file beside it still counts.
        File.WriteAllText(ConfigFile + ".0123abcd.tmp", "{\"BGMVolume\":4");

        Assert.Equal(40, Int("BGMVolume", 100));

        Assert.Equal(["Config.json"], Names());
    }

    [Fact]
    public void Keys_of_the_wrong_kind_take_their_defaults_and_every_readable_key_is_kept_on_disk()
    {
        // Three known keys have the wrong kind: text for a number, a fraction for a whole number
        // and a number for a switch. "Future" is unknown to the store, so no kind is demanded of
        // it and it is kept.
        const string original = """{"BGMVolume":"loud","SFXVolume":40,"TargetFrameRate":90.5,"Future":"x","SkipStartupLogo":1}""";
        File.WriteAllText(ConfigFile, original);

        Assert.Equal((100, 40, 60), (Int("BGMVolume", 100), Int("SFXVolume", 100), Int("TargetFrameRate", 60)));
        Assert.False(ConfigManager.TryGetValue("SkipStartupLogo", out _));

        var line = Assert.Single(_log.Lines);
        // One line names all the rejected keys, in file order, instead of one line for each.
        Assert.Contains("\"BGMVolume\", \"TargetFrameRate\", \"SkipStartupLogo\"", line);
        Assert.Equal(original, File.ReadAllText(ConfigFile + ".bad"));
        // The whole original goes to the .bad file, and the file in use keeps just the readable
        // keys. No defaults are written in for the others.
        Assert.Equal("""{"SFXVolume":40,"Future":"x"}""", File.ReadAllText(ConfigFile));
    }

    [Fact]
    public void A_save_that_cannot_be_written_logs_one_line_and_the_values_stay_in_memory()
    {
        // Neither "gone" nor the folder inside it exists, so nothing can be written there. The
        // restart makes the store start afresh with this path.
        Application.persistentDataPath = Path.Combine(_folder, "gone", "deeper");
        Restart();
        ConfigManager.SetValue("BGMVolume", 30);
        // Starting in a missing folder may log as well, so the list is emptied to leave only the
        // line from the save.
        _log.Lines.Clear();

        ConfigManager.PersistentSaveToLocal();

        var line = Assert.Single(_log.Lines);
        Assert.Contains("not saved", line);
        // A lost value would show up as the fallback of 100.
        Assert.Equal(30, Int("BGMVolume", 100));
        Assert.Empty(Names());
    }

    [Fact]
    public void A_folder_at_the_file_is_set_aside_with_one_line_and_the_next_save_writes_the_file()
    {
        // The folder has something in it, so the test can see that it is moved with its contents
        // and not emptied or replaced.
        Directory.CreateDirectory(Path.Combine(ConfigFile, "inside"));

        Assert.Equal(100, Int("BGMVolume", 100));
        ConfigManager.SetValue("BGMVolume", 30);
        ConfigManager.PersistentSaveToLocal();

        // One line for the whole run: the save that follows finds the path free and has nothing to
        // report.
        Assert.Contains("a folder", Assert.Single(_log.Lines));
        Assert.True(Directory.Exists(Path.Combine(ConfigFile + ".bad", "inside")));
        Assert.Equal("""{"BGMVolume":30}""", File.ReadAllText(ConfigFile));
    }
}
