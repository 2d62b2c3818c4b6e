/*
 * Feeds command lines to Program.Parse and checks either the options it returns or the exact
 * message of the ArgumentException it throws.
 */
using Match3;

namespace FactorMatch.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// Each row ends with the expected scene, frames and help: an empty command line gives no scene
    /// and 1 frame, and the flags may come in either order.
    /// </summary>
    public static TheoryData<string[], string?, int, bool> Good => new()
    {
        { [], null, 1, false },
        { ["--help"], null, 1, true },
        { ["-h"], null, 1, true },
        { ["--scene", "Demo"], "Demo", 1, false },
        { ["--frames", "5", "--scene", "Sandbox"], "Sandbox", 5, false },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Flags_are_read(string[] args, string? scene, int frames, bool help)
    {
        var o = Program.Parse(args);
        Assert.Equal((scene, frames, help), (o.Scene, o.Frames, o.Help));
    }

    [Fact]
    public void Paths_become_full_paths()
    {
        var o = Program.Parse(["--screenshot", "shot.png", "--data-dir", "data"]);
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("data"), o.DataDir);
    }

    /// <summary>
    /// Zero sits just below the smallest accepted count. In the last row --scene has already taken
    /// "Demo", so the message must name --data-dir.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames wants a whole number of at least 1, not '0'")]
    [InlineData(new[] { "--frames", "many" }, "--frames wants a whole number of at least 1, not 'many'")]
    [InlineData(new[] { "--fullscreen" }, "unknown flag '--fullscreen'")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "Demo", "--data-dir" }, "--data-dir needs a value")]
    public void Bad_flags_are_named(string[] args, string message)
        => Assert.Equal(message, Assert.Throws<ArgumentException>(() => Program.Parse(args)).Message);
}
