using Engine;
using FactorMatch.Tests.Replays;
using Match3;

namespace FactorMatch.Tests.Services;

/// <summary>
/// A data folder found read-only at start: the game reads what it holds, plays with it in memory,
/// writes nothing there (so no save fails and nothing says so), and tells the player once.
/// The folder here is writable, so any write that slipped through would show in it.
/// </summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-readonly-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private LogLines? _log;

    public ReadOnlyDataFolderTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log?.Dispose();
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_folder, name), text);

    /// <summary>Every file and folder below the data folder, with each file's text.</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories))
        {
            all[Path.GetRelativePath(_folder, entry)] = Directory.Exists(entry) ? "(folder)" : File.ReadAllText(entry);
        }
        return all;
    }

    private HeadlessHost StartReadOnly()
    {
        _host = new HeadlessHost(GameSetUp.Options());
        // The host's log, which hears the host's lines; made before the stores read anything.
        _host.MakeCurrent();
        _log = new LogLines();
        GameSetUp.Prepare(_host.Host, _folder, WindowState.Load(_folder, readOnly: true), readOnly: true);
        return _host;
    }

    private List<DrawItem> Showing(string text) => _host!.Backend.LastFrame!.ItemsShowing(text);

    [Fact]
    public void The_game_plays_from_what_the_folder_holds_writes_nothing_there_and_says_so_once_after_the_logo()
    {
        Write("Config.json", """{"BGMVolume":40}""");
        Write(GameSetUp.PreferencesFile, """{"UnlockLevelIndex":2}""");
        Write(WindowState.FileName, """{"mute":true}""");
        // What a killed save leaves: a writable start removes it, a read-only one lets it be.
        Write(GameSetUp.PreferencesFile + ".0123abcd.tmp", "{");
        var before = Snapshot();
        var host = StartReadOnly();
        var habits = DesktopHabits.Current!;

        host.LoadScene("Launch");
        host.RunFrames(20);
        Assert.NotNull(GameObject.FindFirstObjectByType<StartupLogo>());
        Assert.Empty(Showing(habits.readOnlyText));

        host.RunUntilLoaded(() => UIManager.Instance.Top is TitlePanel && !UIManager.Instance.IsOpening, what: "the title");
        host.RunFrame();
        Assert.Single(Showing(habits.readOnlyText));
        Assert.Equal(1f, habits.noticeGroup.alpha);
        // Over the title, once it has slid in, yet clear of every button on it.
        host.RunFrames(60);
        var frame = host.Backend.LastFrame!;
        var notice = Assert.Single(frame.ItemsOf(habits.noticeGroup.gameObject)).Rect;
        var buttons = new List<Button>();
        UIManager.Instance.Top!.gameObject.GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            foreach (var drawn in frame.ItemsOf(button.gameObject))
            {
                var r = drawn.Rect;
                Assert.False(r.x < notice.xMax && notice.x < r.xMax && r.y < notice.yMax && notice.y < r.yMax, $"the notice {notice} covers {button.name} at {r}");
            }
        }
        Assert.Equal((40f, 2, true), (AudioManager.Instance.BGMVolume, Prefs.GetInt("UnlockLevelIndex"), AudioManager.Instance.Muted));

        // Everything that saves, saved: the values live on in memory.
        ConfigManager.SetValue("BGMVolume", 25);
        ConfigManager.PersistentSaveToLocal();
        Prefs.SetInt("UnlockLevelIndex", 3);
        Prefs.Save();
        host.TapKey("Keyboard", "m");
        Assert.Equal((25, 3, false), (ConfigManager.GetValue("BGMVolume", 0)!.GetValue<int>(), Prefs.GetInt("UnlockLevelIndex"), AudioManager.Instance.Muted));

        host.RunFrames((int)((habits.noticeSeconds + 0.5f) * 60));
        Assert.Empty(Showing(habits.readOnlyText));

        // A level attempt would be recorded as a replay.
        host.LoadScene("Level1");
        new ReplayBot(host, 8).Play(moves: 1);
        Assert.Empty(Showing(habits.readOnlyText));

        Assert.Equal(before, Snapshot());
        Assert.DoesNotContain(_log!.Lines, l => l.Contains("saved", StringComparison.Ordinal) || l.Contains("cannot", StringComparison.Ordinal) || l.Contains("replay", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_started_at_once_shows_the_notice_and_it_makes_way_when_the_next_scene_comes_in()
    {
        var host = StartReadOnly();
        var habits = DesktopHabits.Current!;

        host.LoadScene("Level1");
        host.RunFrames(2);
        Assert.Single(Showing(habits.readOnlyText));

        host.LoadScene("Level2");
        host.RunFrames(30);
        Assert.Empty(Showing(habits.readOnlyText));
    }

    [Fact]
    public void Unusable_files_in_it_are_left_as_they_are_with_one_line_each_and_their_good_values_read()
    {
        Write("Config.json", """{"BGMVolume":"loud","SFXVolume":30}""");
        Write(GameSetUp.PreferencesFile, "[1,2]");
        Write(WindowState.FileName, """{"mute":""");
        var before = Snapshot();

        StartReadOnly();
        Assert.Equal(30, ConfigManager.GetValue("SFXVolume", 100)!.GetValue<int>());

        Assert.Equal(before, Snapshot());
        Assert.Equal(3, _log!.Lines.Count);
        Assert.All(_log!.Lines, l => Assert.Contains("left as it is", l, StringComparison.Ordinal));
    }
}
