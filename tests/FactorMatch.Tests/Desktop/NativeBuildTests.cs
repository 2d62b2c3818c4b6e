/*
 * Publishes the desktop project into a folder under the temp path, then puts the resulting program
 * through checks that build on one another. The size is measured first. A headless host in this
 * process then records a game with seed 21, and the native program must verify that recording in a
 * process of its own. Last, the program draws on a virtual display with the same data folder, and
 * a screenshot file is the evidence.
 */
using Match3;

namespace FactorMatch.Tests.Desktop;

/// <summary>
/// The native (NativeAOT) build a Linux player downloads: it publishes with the project's warnings
/// as errors, fits its folder in 25 MB, replays a seeded bot's game headless to the same boards and
/// renders Level 1 in a window. Minutes of work, so it runs with the reliability suite.
/// </summary>
[Trait("Category", "Reliability")]
public sealed class NativeBuildTests : IDisposable
{
    /// <summary>
    /// Bytes, so 26,214,400; a folder of exactly that size still passes.
    /// </summary>
    private const long FolderLimit = 25 * 1024 * 1024;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fm-native-" + Guid.NewGuid().ToString("N"));

    public NativeBuildTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_native_build_replays_a_bot_game_headless_and_renders_level_1()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            Assert.Skip("the native build is made and run here only on linux-x64");
        }
        var build = Path.Combine(_folder, "native");
        var publish = DesktopRun.Command("dotnet", ["publish", Path.Combine(RepoPaths.Root, "src", "FactorMatch.Desktop"), "-c", "Release", "-r", "linux-x64",
            "--self-contained", "true", "-p:PublishAot=true", "-o", build, "-nologo"], null, TimeSpan.FromMinutes(10));
        Assert.True(publish.ExitCode == 0, $"publish failed:\n{publish.Out}\n{publish.Error}");
        // Counts files in subfolders too, so whatever publish places beside the program uses up
        // the limit.
        var size = Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(size <= FolderLimit, $"the native build's folder is {size / 1048576.0:0.0} MB");
        var program = Path.Combine(build, "FactorMatch.Desktop");

        var data = Path.Combine(_folder, "data");
        // The block disposes the host before the recording is looked up and handed to another
        // process.
        using (var host = GameSetUp.Headless(data, seed: 21))
        {
            host.LoadScene("Level1");
            new Replays.ReplayBot(host, 21).Play(moves: 6);
        }
        // Single throws unless the game left exactly one recording, so the data folder must start
        // out empty.
        var replay = Directory.GetFiles(Path.Combine(data, ReplayRecorder.FolderName)).Single();
        // DISPLAY is null here, so the replay is not handed the virtual display that the window
        // run gets.
        var verify = DesktopRun.Command(program, ["--replay", replay, "--verify"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(verify.ExitCode == 0, $"replay: exit {verify.ExitCode}\n{verify.Out}\n{verify.Error}");
        Assert.Contains("matches the recording", verify.Out, StringComparison.Ordinal);

        using var display = new XvfbDisplay();
        display.Require();
        var shot = Path.Combine(_folder, "level1.png");
        var run = DesktopRun.Command(program, ["--scene", "Level1", "--screenshot", shot, "--frames", "60", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.Error}");
        // Over 1000 bytes rules out an empty or stub file; the picture itself is not compared.
        Assert.True(new FileInfo(shot).Length > 1000, "the PNG holds a picture");
    }
}
