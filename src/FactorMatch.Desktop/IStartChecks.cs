namespace Match3;

/// <summary>The questions put to the machine before the window opens; tests answer them with faults.</summary>
internal interface IStartChecks
{
    /// <summary>Null when the native library loads; else one line naming the file.</summary>
    string? MissingLibrary();

    /// <summary>Null when the graphics the window needs (OpenGL 3.3) can be had; else one line in the player's terms.</summary>
    string? NoGraphics();
}
