/*
 * Starts the desktop program as a child process through `DesktopRun` and judges it by exit code,
 * stdout and stderr. A table of refusals feeds one theory, which turns the table's markers into
 * real paths and environment variables; the other tests cover the data folder's lock, the version,
 * replay verification, help and closed streams. Most runs have the display variables removed, so a
 * start that gets past its own check ends at the missing display instead of opening a window.
 * xUnit builds a new instance for each case, so the constructor and `Dispose` give each its own
 * temp folder.
 */
using Match3;

namespace FactorMatch.Tests.Desktop;

/// <summary>What a user meets at the terminal: every refusal is one line and its own exit code, never a crash or a stack trace.</summary>
public sealed class DesktopExitTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-exit-" + Guid.NewGuid().ToString("N"));

    public DesktopExitTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null value makes `DesktopRun` remove the variable from the child's environment; leaving it
    /// out would let the child inherit the developer's own display.
    /// </summary>
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>A display number that no server holds: neither a socket nor a lock file names it.</summary>
    private static string DeadDisplay() =>
        ":" + Enumerable.Range(500, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    // Each refused before a window could open, so none of them needs a display.
    public static TheoryData<string, string[], int, string> Refusals => new()
    {
        { "no display at all", [], Program.ExitNoDisplay, "No display: DISPLAY is not set." },
        { "Wayland alone", ["env:WAYLAND_DISPLAY=wayland-0"], Program.ExitNoDisplay, "WAYLAND_DISPLAY alone is not enough" },
        { "a display no server answers", ["env:DISPLAY=dead"], Program.ExitNoDisplay, "no X server accepts a connection there" },
        { "an unknown scene, before the display is asked for", ["--scene", "Nowhere"], Program.ExitUnknownScene, "No scene named 'Nowhere'; the scenes are " },
        { "an unknown flag", ["--fullscreen"], Program.ExitBadCommandLine, "unknown flag '--fullscreen' (--help lists the flags)" },
        { "--frames without --screenshot", ["--frames=3"], Program.ExitBadCommandLine, "--frames counts the frames before a screenshot" },
        { "a screenshot into a missing folder", ["--screenshot", "{folder}/missing/shot.png"], Program.ExitScreenshotNotWritten, "the folder {folder}/missing does not exist" },
        { "a screenshot onto a folder", ["--screenshot={folder}/dir.png"], Program.ExitScreenshotNotWritten, "is a folder; name a file" },
        { "a data folder that is a file", ["--data-dir", "{folder}/file"], Program.ExitDataFolderUnusable, "The data folder {folder}/file is a file, not a folder" },
        { "a data folder under a file", ["--data-dir={folder}/file/sub"], Program.ExitDataFolderUnusable, "cannot be made: {folder}/file is a file, not a folder" },
        { "a replay that is no replay", ["--replay", "{folder}/file", "--verify"], Program.ExitBadCommandLine, "{folder}/file: not a FactorMatch replay" },
    };

    /// <summary>
    /// Table entries are static and can't know this instance's folder, so `{folder}` is filled in
    /// here, both in the arguments and in the expected line. An `env:` entry goes to the
    /// environment instead of the command line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_is_one_line_and_its_own_exit_code(string why, string[] args, int exitCode, string line)
    {
        // The table's paths lead to these two: `dir.png` is a folder despite its name, and `file`
        // is an empty file that serves as a bad data folder, a bad parent folder and a bad replay.
        Directory.CreateDirectory(Path.Combine(_folder, "dir.png"));
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        // A copy, since the dictionary is static and shared by the other cases.
        var environment = new Dictionary<string, string?>(s_noDisplay);
        var flags = new List<string>();
        foreach (var arg in args)
        {
            if (arg.StartsWith("env:", StringComparison.Ordinal))
            {
                // Splits at the first equals sign: in `env:WAYLAND_DISPLAY=wayland-0` that is
                // index 19, so the name is characters 4 to 18 and the value is `wayland-0`.
                var (name, value) = (arg[4..arg.IndexOf('=', StringComparison.Ordinal)], arg[(arg.IndexOf('=', StringComparison.Ordinal) + 1)..]);
                // A free display number is looked up just before the run, as one fixed in the
                // table could be in use on this machine.
                environment[name] = value == "dead" ? DeadDisplay() : value;
            }
            else
            {
                flags.Add(arg.Replace("{folder}", _folder, StringComparison.Ordinal));
            }
        }

        var run = DesktopRun.Start([.. flags], environment);

        Assert.True(exitCode == run.ExitCode, $"{why}: exit {run.ExitCode}, stderr: {run.Error}");
        // A stack trace would add lines, so the count rules it out as well as a second message.
        Assert.Single(run.ErrorLines);
        Assert.Contains(line.Replace("{folder}", _folder, StringComparison.Ordinal), run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_one_data_folder_says_so_and_leaves_the_first_ones_files_and_a_killed_copy_leaves_no_lock()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the lock is held here by flock(1), a Unix tool");
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // Stands for a log in use: the refused copy must neither rewrite it nor move it to
        // `log.old.txt`, which means taking the lock before touching the log.
        File.WriteAllText(Path.Combine(data, "log.txt"), "the first copy's live log\n");
        var lockFile = Path.Combine(data, InstanceLock.FileName);
        // The first copy, as the operating system sees it: a process holding the lock on the folder's lock file.
        using var first = System.Diagnostics.Process.Start("flock", ["--exclusive", lockFile, "sleep", "60"]);
        // `flock` creates the lock file if it is missing, so the file's appearance shows that the
        // tool has started; the wait gives up after 30 seconds.
        var started = DateTime.UtcNow;
        while (!File.Exists(lockFile) && DateTime.UtcNow - started < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(20);
        }
        // The file exists a moment before the lock on it is held, and this pause covers that gap.
        Thread.Sleep(200);

        // With no display either, the already-running exit code also shows that the lock is
        // checked before the display.
        var second = DesktopRun.Start(["--data-dir", data], s_noDisplay);

        Assert.True(Program.ExitAlreadyRunning == second.ExitCode, $"exit {second.ExitCode}, stderr: {second.Error}");
        Assert.Equal([InstanceLock.AlreadyRunning(data)], second.ErrorLines);
        Assert.Equal("the first copy's live log\n", File.ReadAllText(Path.Combine(data, "log.txt")));
        Assert.False(File.Exists(Path.Combine(data, "log.old.txt")));

        // The first copy dies without a word: the next start gets past the lock (and stops at the missing display).
        first.Kill(entireProcessTree: true);
        // The kill takes the whole process tree because `sleep` inherits the locked file from
        // `flock` and would keep the lock alive on its own.
        first.WaitForExit();
        var next = DesktopRun.Start(["--data-dir", data], s_noDisplay);
        Assert.True(Program.ExitNoDisplay == next.ExitCode, $"exit {next.ExitCode}, stderr: {next.Error}");
    }

    [Fact]
    public void Version_prints_the_builds_one_version_and_takes_no_value()
    {
        var run = DesktopRun.Start(["--version"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"FactorMatch {GameIdentity.Version}", run.Out.Trim());
        // Anchored at the start alone, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameIdentity.Version);
        Assert.Equal(Program.ExitBadCommandLine, DesktopRun.Start(["--version=2"]).ExitCode);
    }

    [Fact]
    public void A_verified_replay_exits_0_when_it_matches_and_9_when_it_no_longer_does()
    {
        // Records a real replay inside the test process: seed 8 and two moves by the bot. The host
        // is disposed before the folder is searched, and `Single` demands that exactly one file
        // was left.
        using (var host = GameSetUp.Headless(_folder, seed: 8))
        {
            host.LoadScene("Level1");
            new Replays.ReplayBot(host, 8).Play(moves: 2);
        }
        var file = Directory.GetFiles(Path.Combine(_folder, ReplayRecorder.FolderName)).Single();

        var good = DesktopRun.Start(["--replay", file, "--verify"], s_noDisplay);
        Assert.True(good.ExitCode == 0, $"exit {good.ExitCode}, stderr: {good.Error}");
        Assert.Contains("move 1: score ", good.Out, StringComparison.Ordinal);
        Assert.Contains("matches the recording", good.Out, StringComparison.Ordinal);

        // Another version's file whose start no longer leads to the recorded boards.
        var lines = File.ReadAllBytes(file);
        var text = System.Text.Encoding.UTF8.GetString(lines);
        // Adding the length of the searched text, 11 here and 10 below, lands on the first
        // character of the value. The index comes from the decoded string but is used on the
        // bytes, which agree as long as the text before it is ASCII.
        var version = text.IndexOf("\"version\":\"", StringComparison.Ordinal) + 11;
        var random = text.IndexOf("\"random\":\"", StringComparison.Ordinal) + 10;
        lines[version] = (byte)'0';
        // Picks a digit that differs from the present one: `1` becomes `2`, anything else becomes
        // `1`. One byte replaces one byte, so the rest of the file stays where it is.
        lines[random] = lines[random] == (byte)'1' ? (byte)'2' : (byte)'1';
        File.WriteAllBytes(file, lines);
        var bad = DesktopRun.Start(["--replay", file, "--verify"], s_noDisplay);
        Assert.True(bad.ExitCode == Program.ExitReplayMismatch, $"exit {bad.ExitCode}, stderr: {bad.Error}");
        // The message names the version of the running program, not the one just written into the
        // file.
        Assert.Contains($"; this is version {ReplayFile.GameVersion}, and the replay no longer matches it\n", bad.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_goes_to_stdout_and_a_closed_stdout_or_stderr_is_no_crash()
    {
        var help = DesktopRun.Start(["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("Sandbox", help.Out, StringComparison.Ordinal);

        // The shell closes the stream before the program starts, as `>&-` does.
        foreach (var (args, exitCode) in new[] { ("--help >&-", 0), ("--fullscreen 2>&-", Program.ExitBadCommandLine) })
        {
            // `exec` replaces the shell with dotnet, so the exit code is the program's own. With
            // stderr closed nothing can be read from it, and the exit code alone tells a crash
            // from a refusal.
            var closed = DesktopRun.Shell($"exec dotnet '{DesktopRun.Program}' {args}");
            Assert.True(exitCode == closed.ExitCode, $"{args}: exit {closed.ExitCode}, stderr: {closed.Error}");
            Assert.DoesNotContain("Unhandled exception", closed.Error, StringComparison.Ordinal);
        }
    }
}
