using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// Plays a recorded attempt on a host: lays the recorded panel over the level, starts the clock and
/// the level as the recording started them, then, frame by frame, puts the recorded input in place
/// of what the devices gave (as the host's first input stage) while the caller runs each frame for
/// its recorded seconds. The moves the board counts meanwhile are kept beside the recorded ones;
/// <see cref="Verdict"/> compares them.
/// </summary>
public sealed class ReplayPlayback : IFrameStage
{
    /// <summary>Frames a panel may take to load before the replay gives up on it.</summary>
    private const int PanelFrames = 20_000;

    private static readonly HostLocal<ReplayPlayback> s_Active = new();

    private readonly GameHost _host;
    private readonly InputLogReader _reader;
    private readonly List<ReplayMove> _recorded = [];
    private readonly List<ReplayMove> _replayed = [];
    private readonly List<long> _replayedAt = [];
    private ReplayOutcome? _recordedEnd;
    private LevelAttempt? _attempt;
    private bool _frameReady;

    private ReplayPlayback(GameHost host, ReplayHeader header, ReadOnlyMemory<byte> log)
    {
        _host = host;
        Header = header;
        _reader = new InputLogReader(log);
    }

    /// <summary>The current host's replay, or null when it plays live.</summary>
    public static ReplayPlayback? Active => GameHost.Current is { } host ? s_Active.Get(host) : null;

    public ReplayHeader Header { get; }

    /// <summary>What the devices gave in the last frame, before the recorded input took its place: keys for whoever watches the replay.</summary>
    public InputFrame Live { get; } = new();

    /// <summary>The file the replay came from, when it came from one.</summary>
    public string? Source { get; init; }

    /// <summary>The attempt being replayed; null until its board woke.</summary>
    public LevelAttempt? Attempt => _attempt;

    /// <summary>The moves the replay has made so far.</summary>
    public IReadOnlyList<ReplayMove> ReplayedMoves => _replayed;

    /// <summary>The moves the recording holds up to where it has been read.</summary>
    public IReadOnlyList<ReplayMove> RecordedMoves => _recorded;

    /// <summary>Game seconds of the frames played so far.</summary>
    public double Seconds => _reader.TotalSeconds;

    /// <summary>
    /// Starts <paramref name="header"/>'s attempt on <paramref name="host"/>, which the game has set up
    /// (<see cref="GameSetUp.Prepare"/>) and which has run nothing yet. <paramref name="runFrame"/>
    /// runs one frame of the given seconds (waiting for loads first where the caller can).
    /// </summary>
    /// <exception cref="InvalidDataException">The level is not one of this version's scenes, its scene has no board, or the panel does not load.</exception>
    public static ReplayPlayback Start(GameHost host, ReplayHeader header, ReadOnlyMemory<byte> log, Action<float> runFrame, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(runFrame);
        host.MakeCurrent();
        if (!SceneManager.sceneNames.Contains(header.Level))
        {
            throw new InvalidDataException($"the replay plays '{header.Level}', which this version of the game does not have");
        }
        var playback = new ReplayPlayback(host, header, log) { Source = source };
        s_Active.Set(host, playback);
        host.InputStages.Insert(0, playback);
        if (header.Panel != null)
        {
            var manager = UIManager.Instance;
            manager.Push(header.Panel, null, true);
            for (var i = 0; manager.IsOpening; i++)
            {
                if (i == PanelFrames)
                {
                    throw new InvalidDataException($"the replay's panel '{header.Panel}' did not open");
                }
                Thread.Sleep(i == 0 ? 0 : 1);
                runFrame(0f);
            }
        }
        // The level wakes in a frame of no time that ends on the recorded instant: every wait the
        // attempt starts then is measured from the same clock, to the bit, as it was.
        host.World.Clock.Restore(header.Clock with { FrameCount = header.Clock.FrameCount - 1 });
        SceneManager.LoadScene(header.Level);
        runFrame(0f);
        if (playback._attempt == null)
        {
            throw new InvalidDataException($"the replay's scene '{header.Level}' has no board");
        }
        return playback;
    }

    /// <summary>Reads up to the next recorded frame; false when the recording has no more. Then run one frame of <see cref="FrameSeconds"/>.</summary>
    public bool Step()
    {
        while (_reader.Next())
        {
            if (!_reader.IsMark)
            {
                _frameReady = true;
                return true;
            }
            switch (_reader.MarkKind)
            {
                case ReplayFile.MoveMark:
                    _recorded.Add(ReplayFile.ReadMove(_reader.MarkPayload.Span));
                    break;
                case ReplayFile.EndMark:
                    _recordedEnd = ReplayFile.ReadEnd(_reader.MarkPayload.Span);
                    break;
            }
        }
        return false;
    }

    /// <summary>The seconds of the frame <see cref="Step"/> read.</summary>
    public float FrameSeconds => _reader.Seconds;

    /// <summary>Plays every remaining frame through <paramref name="runFrame"/>.</summary>
    public void PlayToEnd(Action<float> runFrame)
    {
        ArgumentNullException.ThrowIfNull(runFrame);
        while (Step())
        {
            runFrame(FrameSeconds);
        }
    }

    public void Run(InputFrame input)
    {
        Live.BeginFrame();
        Live.pointerPosition = input.pointerPosition;
        Live.pointerHeld = input.pointerHeld;
        Live.pointerInView = input.pointerInView;
        Live.windowFocused = input.windowFocused;
        for (var i = 0; i < input.changeCount; i++)
        {
            ref readonly var c = ref input.GetChange(i);
            Live.AddChange(c.device, c.control, c.pressed);
        }
        if (_frameReady)
        {
            _reader.Apply(input);
            _frameReady = false;
            return;
        }
        // Frames the recording does not hold (setting up, or after its end) see no input at all.
        input.BeginFrame();
        input.pointerPosition = new Vector2(-1f, -1f);
        input.pointerInView = false;
        input.pointerHeld = false;
        input.windowFocused = true;
    }

    internal void Attach(LevelAttempt attempt) => _attempt ??= attempt;

    internal void OnMove(LevelAttempt attempt, ReplayMove move)
    {
        if (attempt == _attempt)
        {
            _replayed.Add(move);
            _replayedAt.Add(_reader.Frames);
        }
    }

    /// <summary>How the replay so far compares with the recording: every move's board and score, then the end, when the recording has one.</summary>
    public ReplayVerdict Verdict()
    {
        var final = _attempt!.Outcome;
        var replayed = _replayed.Count;
        // A file that ends on a frame may lack the move record that frame wrote after it.
        if (_recordedEnd == null && replayed == _recorded.Count + 1 && _replayedAt[^1] == _reader.Frames)
        {
            replayed--;
        }
        string? difference = null;
        var common = Math.Min(_recorded.Count, replayed);
        for (var i = 0; i < common && difference == null; i++)
        {
            if (_recorded[i] != _replayed[i])
            {
                difference = $"move {i + 1}: recorded board {_recorded[i].Board:x16} score {_recorded[i].Score}, replayed board {_replayed[i].Board:x16} score {_replayed[i].Score}";
            }
        }
        if (difference == null && _recorded.Count != replayed)
        {
            difference = $"the recording holds {_recorded.Count} moves, the replay made {replayed}";
        }
        if (difference == null && _recordedEnd is { } end && end != final)
        {
            difference = $"the end: recorded score {end.Score}, moves {end.Moves}, stars {end.Stars}; replayed score {final.Score}, moves {final.Moves}, stars {final.Stars}";
        }
        return new ReplayVerdict(Header, _replayed.GetRange(0, replayed).ToArray(), final, _recordedEnd, _reader.EndedInsideRecord || _recordedEnd == null, difference);
    }
}
