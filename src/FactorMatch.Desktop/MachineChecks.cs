using Engine;

namespace Match3;

/// <summary>The real answers: raylib's library as its calls will load it, and a GL 3.3 context on the display.</summary>
internal sealed class MachineChecks : IStartChecks
{
    public string? MissingLibrary() => GraphicsCheck.LibraryProblem();

    public string? NoGraphics() => GraphicsCheck.GraphicsProblem();
}
