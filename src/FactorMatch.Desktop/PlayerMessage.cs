using System.Runtime.InteropServices;

namespace Match3;

/// <summary>
/// The one line a player reads when the game cannot go on: on the terminal, and on Windows, where
/// the game runs without a console, in a message box as well.
/// </summary>
internal static partial class PlayerMessage
{
    public static void Show(TextWriter error, string line)
    {
        error.WriteLine(line);
        if (OperatingSystem.IsWindows() && GetConsoleWindow() == 0)
        {
            const uint IconError = 0x10;
            _ = MessageBoxW(0, line, "因数三消 FactorMatch", IconError);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetConsoleWindow();

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
