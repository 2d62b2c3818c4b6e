namespace Match3;

/// <summary>The checks after the display's and before the window: each failure is one line and its documented exit code.</summary>
internal static class StartChecks
{
    /// <summary>Null when the window may open; else the exit code, with its line written to <paramref name="error"/>.</summary>
    public static int? Run(IStartChecks checks, TextWriter error)
    {
        // Graphics first: without libGL the native library's own failure would name the wrong cause.
        if (checks.NoGraphics() is { } graphics)
        {
            PlayerMessage.Show(error, graphics);
            return Program.ExitNoDisplay;
        }
        if (checks.MissingLibrary() is { } library)
        {
            PlayerMessage.Show(error, $"The game's files are damaged: {library}. Reinstall the game.");
            return Program.ExitDamagedInstall;
        }
        return null;
    }
}
