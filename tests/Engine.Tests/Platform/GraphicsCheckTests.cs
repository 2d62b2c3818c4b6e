namespace Engine.Tests.Platform;

/// <summary>Which of the window layer's lines mean that no OpenGL 3.3 context can be had, and what the player reads then.</summary>
public sealed class GraphicsCheckTests
{
    public static TheoryData<string, bool> Lines => new()
    {
        { "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true },
        { "GLFW: Error: 65542 Description: GLX: No GLXFBConfigs returned", true },
        { "GLFW: Error: 65545 Description: WGL: Failed to find a suitable pixel format", true },
        // A platform error (65544) while the window opens is not about the context: the window may still open.
        { "GLFW: Error: 65544 Description: X11: Failed to read monitor gamma", false },
        { "AUDIO: Failed to initialize playback device", false },
        { "GLFW: Error: 655430 Description: ...", false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Only_an_unavailable_context_api_version_or_format_ends_the_run(string line, bool fatal)
        => Assert.Equal(fatal, GraphicsCheck.IsContextFailure(line));

    [Fact]
    public void The_player_reads_what_the_driver_said_in_one_line()
        => Assert.Equal(
            "No usable OpenGL: the graphics driver cannot make an OpenGL 3.3 context, which the game needs (GLX: Failed to create context: GLXBadFBConfig).",
            GraphicsCheck.ContextFailureLine("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig"));
}
