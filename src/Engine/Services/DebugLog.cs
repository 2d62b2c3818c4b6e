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

    // A file that could not be written (disk full, file gone) is tried again now and then, so a
    // disk that frees up gets its log back; meanwhile lines go to stderr alone and are counted.
    private string? _retryPath;
    private long _retryAt;
    private long _linesMissed;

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

    /// <summary>How long a log file that could not be written rests before it is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    // Tests put a failing stream and their own clock here, to play a disk that fills and frees up.
    internal Func<string, Stream> OpenStream { get; set; } = static path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);

    internal Func<long> Milliseconds { get; set; } = static () => Environment.TickCount64;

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
            var stream = OpenStream(path);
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
        lock (_lock)
        {
            DropFile();
            _retryPath = null;
        }
    }

    /// <summary>
    /// Closes the file without letting its failure out: a writer whose disk is full throws again
    /// from the flush its dispose does, and the handle is released all the same. Called under the lock.
    /// </summary>
    private void DropFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The lines it still held are lost with the disk space; the caller counts them.
        }
    }

    internal void Write(LogLevel level, string prefix, string message, bool toTerminal)
    {
        string line = Debug.ToOneLine(message);
        var terminal = toTerminal && level >= TerminalLevel ? ErrorOutput : null;
        var fileOwner = this;
        while (fileOwner._file == null && fileOwner._retryPath == null && fileOwner._fallback != null)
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
        DropFile();
        _filePath = path;
        File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, Debug.PreviousLogFileName), overwrite: true);
        _file = new StreamWriter(OpenStream(path), new UTF8Encoding(false)) { AutoFlush = true };
        const string Continued = "the log reached its size cap; the lines before this one are in " + Debug.PreviousLogFileName;
        _file.WriteLine(Stamp() + Continued);
        _fileBytes = StampLength + Continued.Length + 1;
    }

    /// <summary>Tries the file that failed again; on success its first line says how many lines it missed. Called under the lock.</summary>
    private void Reopen()
    {
        var path = _retryPath!;
        Stream? stream = null;
        try
        {
            stream = OpenStream(path);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _filePath = path;
            _fileBytes = stream.Length;
            var note = Stamp() + $"[warn] {_linesMissed} log line(s) are missing here: the file could not be written";
            _file.WriteLine(note);
            _fileBytes += note.Length + 1;
            _retryPath = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException or NotSupportedException)
        {
            // Still full: rest again, quietly; stderr heard about it at the first failure.
            if (_file == null)
            {
                stream?.Dispose();
            }
            DropFile();
            _retryAt = Milliseconds() + (long)RetryInterval.TotalMilliseconds;
        }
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

            if (_file == null && _retryPath != null && Milliseconds() >= _retryAt)
            {
                Reopen();
            }
            if (_file != null)
            {
                string? path = _filePath;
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
                    // Disk full or file gone: say so once on stderr, go on without the file, try it again later.
                    DropFile();
                    _retryPath = path;
                    _retryAt = Milliseconds() + (long)RetryInterval.TotalMilliseconds;
                    _linesMissed = 1;
                    try
                    {
                        ErrorOutput.WriteLine($"[warn] The log file could not be written ({Debug.ToOneLine(e.Message)}); logging to stderr only until it can be.");
                    }
                    catch (Exception closed) when (closed is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        // Neither the file nor stderr can take the line.
                    }
                }
            }
            else if (_retryPath != null)
            {
                _linesMissed++;
            }
        }
    }
}
