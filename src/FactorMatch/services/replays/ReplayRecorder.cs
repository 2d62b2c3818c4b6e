using System.Globalization;
using Engine;

namespace Match3;

/// <summary>
/// Records every level attempt of a host to a file of its own under "Replays" in the data folder,
/// as it goes: the header when the board wakes, then each frame's seconds and input as the host's
/// first input stage sees them (right after the devices were read), a move record after every move,
/// and an end record when the board goes (a scene change, a replay of the level) or the host ends
/// (the window closed, a screenshot run done). Buffered records reach the file every second and
/// after every move. The newest <see cref="Kept"/> files stay; older ones are deleted as a new one
/// starts. A file that cannot be written costs one log line, and the game plays on unrecorded.
/// </summary>
public sealed class ReplayRecorder : IFrameStage, IDisposable
{
    /// <summary>Replay files kept in the folder.</summary>
    public const int Kept = 50;

    /// <summary>The folder inside the data folder.</summary>
    public const string FolderName = "Replays";

    // About a second at 60 frames: what a crash can cost of the end of an attempt.
    private const int FlushFrames = 60;

    private static readonly HostLocal<ReplayRecorder> s_Active = new();

    private readonly GameHost _host;
    private InputLogWriter? _log;
    private LevelAttempt? _attempt;
    private int _sinceFlush;

    private ReplayRecorder(GameHost host, string folder)
    {
        _host = host;
        Folder = folder;
    }

    /// <summary>The current host's recorder; null when the host keeps nothing on disk (or replays a file).</summary>
    public static ReplayRecorder? Active => GameHost.Current is { } host ? s_Active.Get(host) : null;

    /// <summary>Where the replays go.</summary>
    public string Folder { get; }

    /// <summary>The file of the attempt being recorded, or of the last one when none is; null before the first.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The attempt being recorded now; null when none is.</summary>
    public LevelAttempt? Attempt => _attempt;

    /// <summary>Makes <paramref name="host"/> record its level attempts under <paramref name="dataFolder"/>.</summary>
    public static ReplayRecorder Install(GameHost host, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(host);
        var recorder = new ReplayRecorder(host, Path.Combine(dataFolder, FolderName));
        host.InputStages.Insert(0, recorder);
        s_Active.Set(host, recorder);
        return recorder;
    }

    internal void Begin(LevelAttempt attempt)
    {
        End();
        var header = new ReplayHeader(attempt.Scene, ReplayFile.GameVersion, attempt.Random, _host.World.Clock.State, OverlayPanel(), Application.utcNow, DesktopHabits.Current != null)
        {
            Effects = attempt.Effects,
            Sound = attempt.Sound,
        };
        string? path = null;
        try
        {
            Directory.CreateDirectory(Folder);
            path = NewPath(header);
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            try
            {
                ReplayFile.WriteHeader(stream, header);
                stream.Flush();
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            _log = new InputLogWriter(stream);
            _attempt = attempt;
            _sinceFlush = 0;
            LastFile = path;
            Prune(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"replay: cannot record {attempt.Scene} to {path ?? Folder}: {Debug.ToOneLine(e.Message)}; playing on unrecorded");
            _log = null;
            _attempt = null;
        }
    }

    internal void OnMove(LevelAttempt attempt, ReplayMove move)
    {
        if (_log == null || attempt != _attempt)
        {
            return;
        }
        Write(() =>
        {
            ReplayFile.WriteMove(_log, move);
            _log.Flush();
        });
    }

    public void Run(InputFrame input)
    {
        if (_log == null)
        {
            return;
        }
        if (!_attempt!.Grid.IsAlive)
        {
            End();
            return;
        }
        try
        {
            _log.Frame(_host.World.Clock.FrameSeconds, input);
            if (++_sinceFlush >= FlushFrames)
            {
                _sinceFlush = 0;
                _log.Flush();
            }
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    /// <summary>Ends the attempt being recorded, if any: its end record, then the file closes.</summary>
    public void End()
    {
        if (_log == null)
        {
            return;
        }
        var log = _log;
        var outcome = _attempt!.Outcome;
        Write(() => ReplayFile.WriteEnd(log, outcome));
        try
        {
            log.Dispose();
        }
        catch (IOException e)
        {
            Stop(e);
        }
        _log = null;
        _attempt = null;
    }

    public void Dispose() => End();

    private void Write(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    private void Stop(IOException e)
    {
        Debug.LogWarning($"replay: writing {LastFile} failed: {Debug.ToOneLine(e.Message)}; the rest of the attempt goes unrecorded");
        try
        {
            _log?.Dispose();
        }
        catch (IOException)
        {
        }
        _log = null;
        _attempt = null;
    }

    private string NewPath(ReplayHeader header)
    {
        var stem = header.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + SafeName(header.Level);
        var path = Path.Combine(Folder, stem + ReplayFile.Extension);
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, $"{stem}-{n}{ReplayFile.Extension}");
        }
        return path;
    }

    private static string SafeName(string scene)
    {
        var chars = scene.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '_')
            {
                chars[i] = '_';
            }
        }
        return chars.Length == 0 ? "level" : new string(chars);
    }

    // Names start with the time they were recorded, so the oldest sort first.
    private void Prune(string keep)
    {
        var files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - Kept; i++)
        {
            if (files[i] != keep)
            {
                try
                {
                    File.Delete(files[i]);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"replay: cannot delete the old replay {files[i]}: {Debug.ToOneLine(e.Message)}");
                }
            }
        }
    }

    /// <summary>The panel over the level as it starts: the one a scene loader is about to open, or the top panel.</summary>
    private static string? OverlayPanel() => UIManager.HasInstance ? UIManager.Instance.OverlayKey() : null;
}
