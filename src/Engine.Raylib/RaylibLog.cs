using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>Routes raylib's own log lines into the platform log: warnings to the file, errors to the terminal as well.</summary>
internal static unsafe class RaylibLog
{
    private static bool s_installed;

    /// <summary>True while InitWindow runs, when a context failure ends the run.</summary>
    public static bool OpeningWindow { get; set; }

    /// <inheritdoc cref="RaylibBackend.ContextFailure"/>
    public static Action<string>? ContextFailure { get; set; }

    private static void DefaultContextFailure(string line)
    {
        Console.Error.WriteLine(line);
        Environment.Exit(3);
    }

    public static void Install()
    {
        if (s_installed)
        {
            return;
        }
        s_installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var line = "raylib: " + message;
            if (OpeningWindow && GraphicsCheck.IsContextFailure(message))
            {
                Debug.Log(line);
                // raylib carries on from here into a crash: end the run with the player's line first.
                (ContextFailure ?? DefaultContextFailure)(GraphicsCheck.ContextFailureLine(message));
                return;
            }
            if (level >= (int)TraceLogLevel.Error)
            {
                Debug.LogWarning(line);
            }
            else
            {
                Debug.Log(line);
            }
        }
        catch (Exception e)
        {
            // An exception must not unwind into native code.
            Debug.Log("raylib: (unreadable log line) " + e.Message);
        }
    }
}
