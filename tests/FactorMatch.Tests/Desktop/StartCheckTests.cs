/*
 * Feeds made-up answers about the graphics library and OpenGL to the start check, and compares the
 * exit code it returns and the text it writes to a StringWriter. The table covers a healthy
 * machine, each fault alone and both together, where the graphics fault wins. A separate test asks
 * the real library check on the machine running the tests.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Desktop;

/// <summary>What the player meets when the machine lacks what the window needs, with the machine's answers faked.</summary>
public sealed class StartCheckTests
{
    private sealed class FakeMachine(string? library, string? graphics) : IStartChecks
    {
        public string? MissingLibrary() => library;

        public string? NoGraphics() => graphics;
    }

    /// <summary>
    /// Columns are the library fault, the graphics fault, the exit code and the start of the
    /// printed line; null means no fault, or no exit code because the game may start.
    /// </summary>
    public static TheoryData<string?, string?, int?, string> Machines => new()
    {
        { null, null, null, "" },
        { null, "No usable OpenGL: the graphics driver cannot make an OpenGL 3.3 context", Program.ExitNoDisplay, "No usable OpenGL" },
        // Without GL the library question is not asked: its failure would name the wrong cause.
        { "the library libraylib.so is missing", "No OpenGL: libGL.so.1 is not installed", Program.ExitNoDisplay, "No OpenGL: libGL.so.1" },
        { "the library libraylib.so is missing (looked beside the game in /opt/fm/)", null, Program.ExitDamagedInstall,
            "The game's files are damaged: the library libraylib.so is missing (looked beside the game in /opt/fm/). Reinstall the game." },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_missing_piece_is_one_line_and_its_exit_code(string? library, string? graphics, int? exitCode, string line)
    {
        var error = new StringWriter();

        var code = StartChecks.Run(new FakeMachine(library, graphics), error);

        Assert.Equal(exitCode, code);
        var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // A null code must come with silence, so the healthy row ends here.
        if (exitCode == null)
        {
            Assert.Empty(lines);
            return;
        }
        Assert.Single(lines);
        // Only the start is compared: "No usable OpenGL" accepts the longer driver message, while
        // the damaged-install row spells out its whole sentence.
        Assert.StartsWith(line, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_real_library_check_finds_raylib_here_and_names_the_file_it_wants()
    {
        Assert.Null(GraphicsCheck.LibraryProblem());
        Assert.Equal(OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so", GraphicsCheck.LibraryFileName);
    }
}
