/*
 * Runs the desktop program on an Xvfb display and checks what it leaves behind: the screenshot,
 * the log, a replay and its lines on stderr. `--screenshot` makes a run end by itself, and
 * `PngSize` reads the window's size from the picture. Tests of damaged installs work on a private
 * copy from `CopyOfTheProgram`, and tests of a full or read-only disk mount a small file system in
 * a namespace of their own. Each case has its own temp folder, which `Dispose` deletes with the
 * copies and mounts' folders in it.
 */
using System.Text.RegularExpressions;
using Match3;

namespace FactorMatch.Tests.Desktop;

/// <summary>Runs of the desktop program that open a window (under the tests' own Xvfb when the session has no display).</summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-window-" + Guid.NewGuid().ToString("N"));

    public DesktopWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_screenshot_run_writes_its_picture_and_says_one_line_about_the_silent_sound()
    {
        using var display = new XvfbDisplay();
        display.Require();
        var shot = Path.Combine(_folder, "shot.png");
        var data = Path.Combine(_folder, "data");

        // Gives values both as a separate argument and after an equals sign, so the two forms are
        // tried together.
        var run = DesktopRun.Start(["--screenshot", shot, "--frames=2", $"--data-dir={data}", "--seed", "7"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        // A floor on the file's size, which tells a drawn picture from an empty file without
        // comparing pixels.
        Assert.True(new FileInfo(shot).Length > 1000, "the PNG holds a picture");
        // Neither the sound library's own lines nor the game's events reach the terminal; the log keeps the rest.
        Assert.All(run.ErrorLines, line => Assert.Equal("audio: no sound device; playing silently", line));
        // The log starts with what ran where, then the seed, so a bug report carries what replays the run;
        // every line carries the time it was written.
        var log = File.ReadLines(Path.Combine(data, "log.txt")).Take(2).ToArray();
        // The time prefix is 24 characters: 10 for the date, a space, 12 for the time with
        // milliseconds, and a space. That is why the checks below cut each line at 24.
        Assert.All(log, line => Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", line));
        // The version is escaped because its dots would match any character; doubled braces are
        // the interpolated string's way to write the regex counts.
        Assert.Matches($@"^FactorMatch {Regex.Escape(GameIdentity.Version)} on .+, \.NET 10\..+, started \d{{4}}-\d{{2}}-\d{{2}} \d{{2}}:\d{{2}}:\d{{2}} UTC$", log[0][24..]);
        Assert.Equal("[debug] seed 7 (--seed 7 replays this run)", log[1][24..]);
    }

    [Fact]
    public void A_level_cut_short_by_a_screenshot_run_leaves_a_replay_that_verifies()
    {
        using var display = new XvfbDisplay();
        display.Require();
        var data = Path.Combine(_folder, "data");

        // No input is given, so the level is still unfinished when the screenshot ends the run at
        // frame 90; the replay must be complete on disk all the same.
        var run = DesktopRun.Start(["--scene", "Level3", "--screenshot", Path.Combine(_folder, "shot.png"), "--frames=90", $"--data-dir={data}"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");

        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayRecorder.FolderName)));
        // A second process does the verifying, so the file alone has to carry what the replay
        // needs.
        var verify = DesktopRun.Start(["--replay", file, "--verify"]);
        Assert.True(verify.ExitCode == 0, $"exit {verify.ExitCode}, stdout: {verify.Out}, stderr: {verify.Error}");
        Assert.Contains("replay of Level3", verify.Out, StringComparison.Ordinal);
        Assert.Contains("matches the recording", verify.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void On_a_short_screen_the_first_window_takes_ninety_percent_of_its_height_and_stays_portrait()
    {
        using var display = new XvfbDisplay("1280x1024");
        display.Require();
        var shot = Path.Combine(_folder, "shot.png");

        // `DISPLAY` names this Xvfb outright, since the expected size follows from its 1280x1024
        // screen.
        var run = DesktopRun.Start(["--screenshot", shot], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        // 921 is 90 percent of 1024 (921.6) rounded down, and 518 is nine sixteenths of that
        // (518.06), which keeps the window portrait.
        Assert.Equal((518, 921), PngSize(shot));
    }

    /// <summary>
    /// The rows differ in how much of the saved state survives. A good state is used whole and logs
    /// nothing; a position off the screen loses the position but keeps the 400x720 size; a width of
    /// 50 brings back the default size; and a value of the wrong kind does so too, although the
    /// width and height beside it are usable.
    /// </summary>
    [Theory]
    [InlineData("""{"x":40,"y":30,"width":400,"height":720,"fullscreen":false,"mute":true}""", 400, 720, null)]
    [InlineData("""{"x":99999,"y":30,"width":400,"height":720}""", 400, 720, "window position 99999,30 is on no screen")]
    [InlineData("""{"x":40,"y":30,"width":50,"height":720}""", 518, 921, "window size 50x720 does not fit a screen")]
    [InlineData("""{"x":"left","y":30,"width":400,"height":720}""", 518, 921, "\"x\" not of the expected kind")]
    public void The_window_opens_as_it_was_left_and_a_bad_or_off_screen_value_falls_back_to_the_default_fit_in_one_line(
        string state, int width, int height, string? line)
    {
        using var display = new XvfbDisplay("1280x1024");
        display.Require();
        var shot = Path.Combine(_folder, "shot.png");
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Written before the start, as if an earlier run had left it.
        File.WriteAllText(Path.Combine(data, WindowState.FileName), state);

        var run = DesktopRun.Start(["--screenshot", shot, $"--data-dir={data}"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        Assert.Equal((width, height), PngSize(shot));
        // Picks out the log lines about the window, so that a second complaint about the same file
        // fails the test as surely as a missing one.
        var told = File.ReadLines(Path.Combine(data, "log.txt")).Where(l => l.Contains("Window.json", StringComparison.Ordinal) || l.Contains("window ", StringComparison.Ordinal)).ToList();
        if (line == null)
        {
            Assert.Empty(told);
        }
        else
        {
            Assert.True(told.Count == 1 && told[0].Contains(line, StringComparison.Ordinal), string.Join(" | ", told));
        }
    }

    [Fact]
    public async Task The_window_has_an_ascii_class_its_chinese_title_and_an_icon()
    {
        // xwininfo and xprop start looking while the game starts; a reset as each of them leaves would refuse the game's connection.
        using var display = new XvfbDisplay("1280x1024", resetsWhenIdle: false);
        display.Require();
        var (xwininfo, xprop) = (XvfbDisplay.FindOnPath("xwininfo"), XvfbDisplay.FindOnPath("xprop"));
        if (xwininfo == null || xprop == null)
        {
            const string missing = "xwininfo and xprop are not installed (Debian: apt-get install x11-utils)";
            // Outside CI a missing tool skips the test, and the skip leaves the method here; on CI
            // the condition is false and the next line fails it, so the check can't silently drop
            // out there.
            Assert.SkipWhen(!XvfbDisplay.OnCi, missing);
            Assert.Fail(missing);
        }
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        var cancel = TestContext.Current.CancellationToken;
        // `DesktopRun.Start` blocks until the program ends, so it runs on another thread while
        // this one looks at the window; 240 frames keep the window up for that long.
        var game = Task.Run(() => DesktopRun.Start(["--screenshot", Path.Combine(_folder, "shot.png"), "--frames=240"], environment), cancel);

        // xwininfo lists every window as: 0x200007 "title": ("instance" "class")  WxH+X+Y. The window
        // exists before it has its title and icon, so look until both are there or the game has ended.
        string? line = null, icon = null;
        // Stops as soon as a look finds both right, so a later look can't replace good values with
        // those of a closing window. `icon` is set whenever `line` is, which is why it may be used
        // here without a null check.
        while (!game.IsCompleted && !(line != null && line.Contains("\"因数三消\"", StringComparison.Ordinal) && icon!.StartsWith("_NET_WM_ICON = 256, 256,", StringComparison.Ordinal)))
        {
            // The closing parenthesis ties the match to the class, the second name in the pair, so
            // a title or an instance name alone doesn't count.
            line = DesktopRun.Command(xwininfo!, ["-root", "-tree"], environment).Out.Split('\n').FirstOrDefault(l => l.Contains("\"FactorMatch\")", StringComparison.Ordinal));
            // The window's id is the first word of its line. `32c` has xprop print the property as
            // plain numbers, and an icon's data begins with its width and height, hence the
            // expected 256, 256.
            icon = line == null ? null : DesktopRun.Command(xprop!, ["-id", line.Trim().Split(' ')[0], "-notype", "32c", "_NET_WM_ICON"], environment).Out;
            await Task.Delay(100, cancel);
        }
        // Waits for the game's own end and brings out an exception from its thread, such as the
        // timeout, before the window is judged.
        var run = await game;

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        Assert.True(line != null, $"no window of class FactorMatch appeared; the game said: {run.Error}");
        Assert.Contains("\"因数三消\": (\"FactorMatch\" \"FactorMatch\")", line, StringComparison.Ordinal);
        Assert.StartsWith("_NET_WM_ICON = 256, 256,", icon, StringComparison.Ordinal);
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    private static (int width, int height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type; width and height follow at offset 16 as big-endian 32-bit numbers.
        var header = File.ReadAllBytes(path).AsSpan(16, 8);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }

    [Fact]
    public void A_damaged_scene_is_one_line_naming_the_file_and_path_with_the_stack_kept_in_the_log()
    {
        using var display = new XvfbDisplay();
        display.Require();
        var install = CopyOfTheProgram();
        // Well-formed JSON with a number where a name belongs, so parsing succeeds and the error
        // can give the place inside the file, `roots[0].name`.
        File.WriteAllText(Path.Combine(install, "content", "Scenes", $"{Program.FirstScene}.scene"), """{ "roots": [ { "name": 5 } ] }""");
        var data = Path.Combine(_folder, "data");

        // Has no `--screenshot`, so the program must stop by itself; if it went on to play,
        // `DesktopRun` would kill it after 90 seconds and throw.
        var run = DesktopRun.Start(["--data-dir", data], program: Path.Combine(install, "FactorMatch.Desktop.dll"));

        Assert.True(run.ExitCode == Program.ExitDamagedInstall, $"exit {run.ExitCode}, stderr: {run.Error}");
        // A machine without a sound device adds an audio line of its own, which says nothing about
        // the damage.
        var lines = run.ErrorLines.Where(l => !l.StartsWith("audio:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"The game's files are damaged: Scenes/{Program.FirstScene}.scene: roots[0].name", lines[0], StringComparison.Ordinal);
        var log = Path.Combine(data, "log.txt");
        Assert.Equal($"Reinstall the game; the details are in {log}", lines[1]);
        // A stack frame of the engine: the log has the trace, while the two exact lines above keep
        // it off the terminal.
        Assert.Contains(" at Engine.", File.ReadAllText(log), StringComparison.Ordinal);
    }

    /// <summary>What the first screen needs, damaged: each is found before the window opens, not left as a blank window.</summary>
    [Theory]
    [InlineData("Assets/04.Prefabs/UI Panel/标题页面.prefab", "cut short")]
    [InlineData("Assets/03.Fonts/GameFont.ttf", "missing")]
    [InlineData("Assets/03.Fonts/GameFont.ttf", "text")]
    [InlineData("Assets/01.Sprites/UI/Title.png", "text")]
    public void A_damaged_first_screen_is_the_damaged_install_exit_naming_the_file(string key, string damage)
    {
        using var display = new XvfbDisplay();
        display.Require();
        var install = CopyOfTheProgram();
        var path = Path.Combine(install, "content", key);
        // Three kinds of damage: the file is gone, it ends after 200 bytes (it must be at least
        // that long, or the slice throws), or it is there but holds plain text that is neither a
        // font nor an image.
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "cut short":
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..200]);
                break;
            default:
                File.WriteAllText(path, "not this kind of file");
                break;
        }

        // If the damage went unnoticed, the screenshot would end the run after 120 frames and
        // leave a picture, so the test would fail promptly instead of waiting for the timeout.
        var run = DesktopRun.Start(["--data-dir", Path.Combine(_folder, "data"), "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "120"], program: Path.Combine(install, "FactorMatch.Desktop.dll"));

        Assert.True(run.ExitCode == Program.ExitDamagedInstall, $"{key} {damage}: exit {run.ExitCode}, stderr: {run.Error}");
        Assert.StartsWith($"The game's files are damaged: {key}", run.ErrorLines.First(l => !l.StartsWith("audio:", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "shot.png")), "a window was drawn");
    }

    [Fact]
    public void A_damaged_stage_table_is_refused_before_the_window_opens_naming_its_place()
    {
        var install = CopyOfTheProgram();
        var table = Path.Combine(install, "content", "Levels", "Stages.json");
        // The second level now claims to be number 3, which breaks the rule that levels count up
        // by one; index 1 in the expected message is that second entry.
        File.WriteAllText(table, File.ReadAllText(table).Replace("\"level\": 2,", "\"level\": 3,", StringComparison.Ordinal));

        // Without `DISPLAY`, the damaged-install exit code shows that the table is checked before
        // a display is asked for.
        var run = DesktopRun.Start(["--data-dir", Path.Combine(_folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null }, program: Path.Combine(install, "FactorMatch.Desktop.dll"));

        Assert.True(run.ExitCode == Program.ExitDamagedInstall, $"exit {run.ExitCode}, stderr: {run.Error}");
        Assert.StartsWith("The game's files are damaged: Levels/Stages.json: stages[0].levels[1].level: expected level 2", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    // unshare(1) and the right to make a private mount namespace, or the test is skipped.
    private static string RequirePrivateMounts(string forWhat)
    {
        var unshare = XvfbDisplay.FindOnPath("unshare");
        // Tries the same flags on `true` first: `-r` maps the user to root and `-m` makes the
        // private mount namespace, which some systems refuse. The null test comes first so that a
        // missing tool is not run.
        Assert.SkipWhen(unshare == null || DesktopRun.Command(unshare, ["-rm", "true"], null).ExitCode != 0, $"no private mount namespace here (unshare -rm) for {forWhat}");
        return unshare!;
    }

    [Fact]
    public void A_full_disk_under_the_data_folder_costs_one_line_and_the_game_runs()
    {
        using var display = new XvfbDisplay();
        display.Require();
        // A small file system filled to the last block, in a private mount namespace.
        var unshare = RequirePrivateMounts("a full file system");
        var mount = Path.Combine(_folder, "mnt");
        Directory.CreateDirectory(mount);
        var data = Path.Combine(mount, "data");
        var shot = Path.Combine(_folder, "shot.png");
        // The data folder is made before the disk is filled, so it is the writes into it that
        // fail. `head` stops with an error when the 256k are used up, and `true` keeps the chain
        // going. The screenshot lies outside the mount, where it can still be written.
        var script = $"mount -t tmpfs -o size=256k tmpfs '{mount}' && mkdir '{data}' && (head -c 100000000 /dev/zero > '{mount}/fill' 2>/dev/null; true) "
            + $"&& exec dotnet '{DesktopRun.Program}' --data-dir '{data}' --screenshot '{shot}' --frames 30";

        var run = DesktopRun.Command(unshare, ["-rm", "/bin/sh", "-c", script], null);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        Assert.DoesNotContain("Unhandled exception", run.Error, StringComparison.Ordinal);
        // Exactly one: later failed writes to the log must not repeat the complaint.
        Assert.Equal(1, run.ErrorLines.Count(l => l.Contains("log file could not be written", StringComparison.Ordinal)));
        Assert.True(File.Exists(shot), "the game drew no frame");
    }

    [Fact]
    public void A_read_only_data_folder_at_start_is_played_from_saying_so_once_with_the_log_in_a_folder_of_its_own()
    {
        using var display = new XvfbDisplay();
        display.Require();
        // A read-only mount in a private mount namespace: root ignores a folder's permission bits.
        var unshare = RequirePrivateMounts("a read-only folder");
        var mount = Path.Combine(_folder, "mnt");
        // Becomes the child's `TMPDIR`, so the log that can't go into the data folder lands where
        // this test can find it and `Dispose` removes it.
        var temp = Path.Combine(_folder, "tmp");
        Directory.CreateDirectory(mount);
        Directory.CreateDirectory(temp);
        var data = Path.Combine(mount, "data");
        var shot = Path.Combine(_folder, "shot.png");
        // No settings file yet (a writable folder gets an empty one) and a level that would be recorded: each a write to refuse.
        var script = $"mount -t tmpfs -o size=1m tmpfs '{mount}' && mkdir '{data}' && echo '{{\"UnlockLevelIndex\":4}}' > '{data}/prefs.json' && mount -o remount,ro '{mount}' "
            + $"&& TMPDIR='{temp}' exec dotnet '{DesktopRun.Program}' --data-dir '{data}' --scene Level1 --screenshot '{shot}' --frames 90";

        // The script writes the settings file while the mount is still writable and then remounts
        // it read-only; the other order would fail before the game started.
        var run = DesktopRun.Command(unshare, ["-rm", "/bin/sh", "-c", script], null);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        Assert.True(File.Exists(shot), "the game drew no frame");
        // One line says it, and names the log; nothing else (no failed save, no unrecorded replay) is heard of.
        var notice = Assert.Single(run.ErrorLines, l => l.Contains("is read-only", StringComparison.Ordinal));
        Assert.Contains("nothing will be saved", notice, StringComparison.Ordinal);
        Assert.All(run.ErrorLines, l => Assert.True(l == notice || l.StartsWith("audio:", StringComparison.Ordinal), $"a line beside the notice: {l}"));
        // Takes the path up to the full stop that ends the sentence; it relies on a path without
        // spaces.
        var log = Regex.Match(notice, @"the log is (\S+)\.$").Groups[1].Value;
        // The added separator makes sure the log is inside the folder, not in a neighbour whose
        // name merely begins the same.
        Assert.StartsWith(temp + Path.DirectorySeparatorChar, log, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            // Mode 700: the log's folder is open to its owner alone, though it stands in a temp
            // folder that others may share.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(log)!));
        }
        var lines = File.ReadAllLines(log);
        // The notice must be the log's first line, compared after the 24-character time prefix.
        Assert.Equal(notice, lines[0][24..]);
        Assert.DoesNotContain(lines, l => l.Contains("[warn]", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal));
    }

    /// <summary>The program, its libraries and its content in a folder of the test's own, to damage at will.</summary>
    private string CopyOfTheProgram()
    {
        var install = Path.Combine(_folder, "install");
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var top = relative.Split(Path.DirectorySeparatorChar)[0];
            // For a file directly in the source folder the relative path equals its first part,
            // and it is copied if it is a `.dll` or `.json`, which includes the runtime
            // configuration dotnet needs. Deeper files are copied from `content` and `runtimes`.
            // So `content/Levels/Stages.json` goes along and a `.pdb` beside the program does not.
            var wanted = relative == top ? file.EndsWith(".dll", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal) : top is "content" or "runtimes";
            if (wanted)
            {
                var to = Path.Combine(install, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // Does not overwrite, so a second call in one test would throw.
                File.Copy(file, to);
            }
        }
        return install;
    }
}
