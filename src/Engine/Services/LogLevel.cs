namespace Engine;

/// <summary>How much a log line matters, least first.</summary>
public enum LogLevel
{
    /// <summary>The game's own events (moves, clears): the log file only, by default.</summary>
    Debug,

    Info,

    Warning,

    Error,
}
