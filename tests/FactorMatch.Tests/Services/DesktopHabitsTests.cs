/*
 * Checks how WindowState is read, saved and kept in memory, and how DesktopHabits acts on it: the
 * mute key, a muted start and the pause without focus. Test cases run on separate instances, so
 * each has its own headless host, temporary folder and log collector, which Dispose takes down. A
 * test loads a state from the folder, hands it to DesktopHabits.Install where the window's
 * behaviour matters, drives keys, frames or focus through a host, then reads the audio, the note
 * or the file.
 */
using Engine;
using FactorMatch.Tests.Levels;
using Match3;

namespace FactorMatch.Tests.Services;

/// <summary>The window state file beside the settings, the mute key and the pause while the window is in the background.</summary>
public sealed class DesktopHabitsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run from top to bottom, so this subscribes once the host exists and hears
    /// the lines logged under it.
    /// </summary>
    private readonly LogLines _log = new();

    public DesktopHabitsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        // One test deletes the folder itself, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string StateFile => Path.Combine(_folder, WindowState.FileName);

    /// <summary>
    /// Columns: file text, expected placement, expected mute, number of log lines, and the reason.
    /// The reason is more than a message: a row whose reason contains "set aside" also expects the
    /// file to turn up under a .bad name.
    /// </summary>
    public static TheoryData<string, string, bool, int, string> Files => new()
    {
        { """{"x":10,"y":-20,"width":600,"height":900,"fullscreen":true,"mute":true}""", "10,-20 600x900 full", true, 0, "every member read" },
        { """{"x":"ten","y":20,"width":600,"height":900,"mute":true}""", "default", true, 1, "a bad position leaves the default fit, the mute stays" },
        { """{"x":10,"y":20,"width":6.5,"height":900,"mute":false}""", "default", false, 1, "a fraction is no size" },
        { """{"x":10,"y":20,"width":600,"height":900,"fullscreen":"yes","mute":1}""", "10,20 600x900", false, 1, "bad switches take their defaults in one line" },
        { """{"mute":true,"Future":[1]}""", "default", true, 0, "no placement yet, and members of a later version are let be" },
        { "{\"x\":1,", "default", false, 1, "cut short: set aside" },
        { "[540,960]", "default", false, 1, "not an object: set aside" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_window_state_file_reads_what_it_can_and_says_so_once_for_what_it_cannot(string text, string placement, bool mute, int lines, string reason)
    {
        File.WriteAllText(StateFile, text);

        var state = WindowState.Load(_folder);

        // Flattens the placement to compare with the row, for example "10,-20 600x900 full"; a
        // null placement reads "default".
        var read = state.placement is { } p ? $"{p.x},{p.y} {p.width}x{p.height}{(p.fullscreen ? " full" : "")}" : "default";
        Assert.True(placement == read, $"{reason}: {read}");
        Assert.True(mute == state.mute, reason);
        Assert.True(lines == _log.Lines.Count, $"{reason}: {string.Join(" | ", _log.Lines)}");
        var setAside = File.Exists(StateFile + ".bad");
        Assert.True(setAside == reason.Contains("set aside"), reason);
    }

    [Fact]
    public void The_state_comes_back_at_the_next_start_and_an_unwritable_folder_keeps_it_in_memory_with_one_line()
    {
        var state = WindowState.Load(_folder);
        Assert.Null(state.placement);
        state.placement = new WindowPlacement(30, 40, 500, 880, false);
        state.mute = true;
        state.Save();
        var again = WindowState.Load(_folder);
        Assert.Equal((new WindowPlacement(30, 40, 500, 880, false), true), (again.placement, again.mute));
        Assert.False(File.Exists(Path.Combine(_folder, "Config.json")));

        // With its folder gone, neither save can write. The single line counted below covers the
        // whole test, so the second failure must stay silent, as must the loads and the save
        // before it.
        Directory.Delete(_folder, recursive: true);
        again.mute = false;
        again.Save();
        again.Save();
        Assert.Single(_log.Lines);
        Assert.False(again.mute);
    }

    [Fact]
    public void M_mutes_both_players_and_back_with_a_note_and_the_volumes_stay_as_they_were()
    {
        var host = _host;
        var habits = DesktopHabits.Install(WindowState.Load(_folder));
        var audio = AudioManager.Instance;
        audio.BGMVolume = 80;
        audio.SFXVolume = 60;

        host.TapKey("Keyboard", "m");
        Assert.True(audio.Muted);
        // Muting silences what is heard, while the set volumes keep their values for unmuting.
        // Rounding absorbs float error in reading them back.
        Assert.Equal((0f, 0f), (audio.BGMPlayer.audibleVolume, audio.SFXPlayer.audibleVolume));
        Assert.Equal((80f, 60f), (MathF.Round(audio.BGMVolume), MathF.Round(audio.SFXVolume)));
        Assert.Equal(habits.mutedText, habits.note.text);
        Assert.Equal(1f, habits.noteGroup.alpha);
        host.RunFrames(120);
        Assert.Equal(0f, habits.noteGroup.alpha);
        // Nothing here calls Save, so a fresh load that reads muted shows that the key press
        // itself wrote the file.
        Assert.True(WindowState.Load(_folder).mute);

        host.TapKey("Keyboard", "m");
        Assert.False(audio.Muted);
        // The volume set as 80 of 100 is heard as 0.8 again, compared to three decimals.
        Assert.Equal(0.8f, audio.BGMPlayer.audibleVolume, 3);
        Assert.Equal(habits.unmutedText, habits.note.text);
    }

    [Fact]
    public void A_start_after_a_muted_run_begins_muted()
    {
        File.WriteAllText(StateFile, """{"mute":true}""");
        DesktopHabits.Install(WindowState.Load(_folder));
        Assert.True(AudioManager.Instance.Muted);
    }

    [Fact]
    public void A_window_in_the_background_stops_a_timer_levels_clock_and_ducks_the_music_until_it_has_the_focus_again()
    {
        // The fixture brings the host that the level runs in, so focus and frames go through
        // fx.Host and not _host.
        using var fx = new LevelFixture();
        fx.Load("Timer90Target30");
        var habits = DesktopHabits.Install(WindowState.Load(null));
        fx.SettleQuiet();
        var remaining = fx.Hud.remainingText;
        var before = remaining.text;

        fx.Host.Backend.Focused = false;
        // The same 180 frames run again with focus below, where the text must change; that shows
        // this stretch is long enough for a running clock to be noticed.
        fx.Host.RunFrames(180);
        Assert.True(habits.Paused);
        Assert.Equal(before, remaining.text);
        Assert.Equal(0.25f, AudioManager.Instance.MusicDuck);
        Assert.Equal(habits.pausedText, habits.note.text);

        fx.Host.Backend.Focused = true;
        fx.Host.RunFrames(180);
        Assert.False(habits.Paused);
        Assert.NotEqual(before, remaining.text);
        Assert.Equal(1f, AudioManager.Instance.MusicDuck);
        // The pause must also leave the time scale at normal speed, or the game would go on slowed
        // or stopped.
        Assert.Equal(1f, Time.timeScale);
    }
}
