using System.Text;

namespace Engine;

/// <summary>
/// Where debug lines go: stderr (for lines at <see cref="TerminalLevel"/> or above), a log file once
/// <see cref="OpenFile"/> has succeeded, and the <see cref="MessageLogged"/> listeners. The process
/// has one, <see cref="Process"/>, for lines logged where no host runs; each host has its own, whose
/// listeners hear that host's lines alone, and which writes to the process log's file, stderr and
/// terminal level wherever it has set none of its own. Safe to call from any thread.
/// </summary>
public sealed class DebugLog
{
    private readonly DebugLog? _fallback;
    private readonly Lock _lock = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;
    private TextWriter? _errorOutput;
    private LogLevel? _terminalLevel;

    /// <param name="fallback">The log whose file, stderr and terminal level this one uses until it sets its own; null for none.</param>
    public DebugLog(DebugLog? fallback) => _fallback = fallback;

    /// <summary>The log of lines written where no host runs, and the fallback of every host's log.</summary>
    public static DebugLog Process { get; } = new(null);

    /// <summary>
    /// Raised after each message of this log has been written, with the message as one line and
    /// without the level prefix. Raised on the thread that logged, outside the log's lock.
    /// </summary>
    public event Action<string>? MessageLogged;

    /// <summary>Path of the log file lines go to (this log's own or its fallback's), or null while none is open.</summary>
    public string? FilePath
    {
        get
        {
            lock (_lock)
            {
                if (_file != null)
                {
                    return _filePath;
                }
            }
            return _fallback?.FilePath;
        }
    }

    /// <summary>The least level that stderr shows as well as the file: the fallback's, <see cref="LogLevel.Info"/> at the root, unless set.</summary>
    public LogLevel TerminalLevel
    {
        get => _terminalLevel ?? _fallback?.TerminalLevel ?? LogLevel.Info;
        set => _terminalLevel = value;
    }

    // Tests point this at a StringWriter so a run does not fill the console.
    internal TextWriter ErrorOutput
    {
        get => _errorOutput ?? _fallback?.ErrorOutput ?? Console.Error;
        set => _errorOutput = value;
    }

    /// <summary>
    /// Starts appending every later line of this log to <c>log.txt</c> in <paramref name="dataFolder"/>,
    /// closing any file this log opened before. Never throws for a file that cannot be opened: that
    /// is logged as one warning (to stderr only) and logging goes on without a file.
    /// </summary>
    public void OpenFile(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        CloseFile();
        string path = "";
        try
        {
            path = Path.GetFullPath(Path.Combine(dataFolder, Debug.LogFileName));
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            lock (_lock)
            {
                _file = writer;
                _filePath = path;
                _fileBytes = stream.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write(LogLevel.Warning, "[warn] ", $"Could not open the log file '{(path.Length > 0 ? path : dataFolder)}': {e.Message} Logging to stderr only.", toTerminal: true);
        }
    }

    /// <summary>Stops writing to the file this log opened and closes it; later lines go to its fallback's file, if any, and stderr.</summary>
    public void CloseFile()
    {
        StreamWriter? file;
        lock (_lock)
        {
            file = _file;
            _file = null;
            _filePath = null;
        }
        file?.Dispose();
    }

    internal void Write(LogLevel level, string prefix, string message, bool toTerminal)
    {
        string line = Debug.ToOneLine(message);
        var terminal = toTerminal && level >= TerminalLevel ? ErrorOutput : null;
        var fileOwner = this;
        while (fileOwner._file == null && fileOwner._fallback != null)
        {
            fileOwner = fileOwner._fallback;
        }
        fileOwner.WriteLocked(terminal, prefix + line);
        MessageLogged?.Invoke(line);
    }

    /// <summary>
    /// A full log file becomes the previous one (<see cref="Debug.PreviousLogFileName"/>, replacing
    /// what was there) and a new one starts, so the two together never hold much more than twice the
    /// cap and the latest lines are always kept. Called under the lock.
    /// </summary>
    private void RollOver()
    {
        var path = _filePath!;
        _file!.Dispose();
        _file = null;
        File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, Debug.PreviousLogFileName), overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        const string Continued = "the log reached its size cap; the lines before this one are in " + Debug.PreviousLogFileName;
        _file.WriteLine(Stamp() + Continued);
        _fileBytes = StampLength + Continued.Length + 1;
    }

    /// <summary>Length of <see cref="Stamp"/>: "2026-12-26 06:40:12.345 ".</summary>
    private const int StampLength = 24;

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);

    private void WriteLocked(TextWriter? terminal, string text)
    {
        lock (_lock)
        {
            if (terminal != null)
            {
                try
                {
                    terminal.WriteLine(text);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A closed stderr (which .NET reports as access denied) must not take the game down with it.
                }
            }

            if (_file != null)
            {
                try
                {
                    var bytes = Encoding.UTF8.GetByteCount(text) + 1;
                    if (_fileBytes + bytes + StampLength > Debug.MaxLogFileBytes && _fileBytes > 0)
                    {
                        RollOver();
                    }
                    // Each file line says when it was written; the terminal shows the line alone.
                    var stamped = Stamp() + text;
                    _file.WriteLine(stamped);
                    _fileBytes += bytes + StampLength;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // Disk full or file gone: say so once on stderr and stop using the file.
                    _file?.Dispose();
                    _file = null;
                    _filePath = null;
                    try
                    {
                        ErrorOutput.WriteLine($"[warn] The log file could not be written ({Debug.ToOneLine(e.Message)}); logging to stderr only.");
                    }
                    catch (Exception closed) when (closed is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        // Neither the file nor stderr can take the line.
                    }
                }
            }
        }
    }
}
