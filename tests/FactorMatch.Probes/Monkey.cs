using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Probes;

/// <summary>
/// The whole game under seeded random input, from "Launch" through the real flow: presses, drags and
/// releases on buttons and tiles found in the scene and anywhere else, the back key, rapid repeats,
/// waits and random frame times. Each episode starts afresh from "Launch" with a seeded progress (so
/// that every stage and level kind is reachable) and ends at its event budget or its first failure.
/// After every frame it checks: nothing thrown, no error line logged, the panel stack sound, and
/// each board's cells each holding their own piece; after a quiet second, each piece standing at
/// its cell. Loads are waited for in real time before each frame, so a seed replays event for event.
/// </summary>
public sealed class Monkey
{
    /// <summary>Events of one episode before it starts again from "Launch".</summary>
    public const int EpisodeEvents = 4000;

    /// <summary>Longest game time the panel manager may stay opening while no load is under way.</summary>
    public const double OpeningLimitSeconds = 5;

    /// <summary>Longest game time a scene loader may stand before its scene (or the title) is reached.</summary>
    public const double LoaderLimitSeconds = 10;

    // Fades run for several frames at these, so that choices can land inside them.
    private static readonly float[] s_FadeFrameTimes = [1f / 120f, 1f / 60f, 1f / 60f, 1f / 30f];

    private static readonly float[] s_FrameTimes = [1f / 120f, 1f / 60f, 1f / 60f, 1f / 30f, 0.1f, 0.2f, 0.5f];

    // A soak takes long frames, so that hours of game time pass in minutes; the engine caps a frame at a third of a second.
    private static readonly float[] s_SoakFrameTimes = [1f / 60f, 0.1f, 0.25f, 0.25f, 0.25f, 1f / 3f];

    private float[] _frameTimes = s_FrameTimes;
    private Action<string>? _soakEnd;
    private readonly ulong _seed;
    private readonly string _folder;
    private readonly HashSet<string> _reached = [];
    private readonly List<string> _failures = [];
    private readonly StringWriter _errors = new();
    private static readonly int s_levelCount = StageTable.Load().LevelCount;

    private HeadlessHost _host = null!;
    private GameRandom _random = null!;
    private long _event;
    private long _frames;
    private int _episode;
    private double _openingSince = -1;
    private double _loaderSince = -1;
    private bool _duringFades;
    private long _fadeEvents;

    // The last screens and scenes, for a failure to say where the monkey was.
    private readonly Queue<string> _trail = new();
    private string _where = "";

    private Monkey(ulong seed, string folder)
    {
        _seed = seed;
        _folder = folder;
    }

    /// <summary>Runs <paramref name="events"/> events of seed <paramref name="seed"/>, in episodes, with data folders under <paramref name="folder"/>.</summary>
    public static MonkeyResult Run(ulong seed, long events, string folder)
    {
        var monkey = new Monkey(seed, folder);
        while (monkey._event < events && monkey._failures.Count == 0)
        {
            monkey.Episode(Math.Min(EpisodeEvents, events - monkey._event));
        }
        return new MonkeyResult(monkey._event, monkey._episode, monkey._reached, monkey._failures);
    }

    /// <summary>
    /// As <see cref="Run"/>, but whenever a fade, a push or a scene load is under way the monkey
    /// answers at once with rapid choices (taps, the back key, presses anywhere), each in the next
    /// frame, so that every screen's fade meets the player's next choice; short frames keep the fades
    /// several frames long. <see cref="MonkeyResult.FadeEvents"/> counts the events sent inside one.
    /// </summary>
    public static MonkeyResult RunDuringFades(ulong seed, long events, string folder)
    {
        var monkey = new Monkey(seed, folder) { _duringFades = true, _frameTimes = s_FadeFrameTimes };
        while (monkey._event < events && monkey._failures.Count == 0)
        {
            monkey.Episode(Math.Min(EpisodeEvents, events - monkey._event));
        }
        return new MonkeyResult(monkey._event, monkey._episode, monkey._reached, monkey._failures, monkey._fadeEvents);
    }

    private void Episode(long budget) => Episode(() => budget-- > 0, openLog: false);

    /// <summary>One episode from "Launch": acts while <paramref name="goOn"/> holds (it is asked before each act).</summary>
    private void Episode(Func<bool> goOn, bool openLog)
    {
        _episode++;
        var episodeSeed = (_seed * 1_000_003UL) + (ulong)_episode;
        _random = new GameRandom(episodeSeed);
        var dir = Path.Combine(_folder, $"seed{_seed}-episode{_episode}");
        Directory.CreateDirectory(dir);
        _errors.GetStringBuilder().Clear();
        _openingSince = -1;
        _loaderSince = -1;
        _trail.Clear();
        _where = "";
        _scanned = null;
        using (_host = GameSetUp.Headless(dir, seed: episodeSeed))
        {
            Debug.ErrorOutput = _errors;
            Debug.TerminalLevel = LogLevel.Error;
            if (openLog)
            {
                Debug.OpenLogFile(dir);
            }
            ConfigManager.Reset();
            var store = Prefs.Store;
            store.SetInt(Level.UnlockLevelIndexKey, _random.Range(0, s_levelCount));
            store.Save();
            ConfigManager.SetValue("SkipStartupLogo", _random.Range(0, 3) > 0);
            ConfigManager.PersistentSaveToLocal();
            try
            {
                SceneManager.LoadScene("Launch");
                Frame();
                // A confirmed quit ends the run as it would end the program; the next episode starts afresh.
                while (_failures.Count == 0 && !_host.Host.QuitRequested && goOn())
                {
                    Act();
                }
            }
            catch (MonkeyFailure failure)
            {
                _failures.Add($"monkey seed {_seed} episode {_episode} event {_event}: {failure.Message} (last screens: {string.Join(" > ", _trail)})");
            }
            finally
            {
                ConfigManager.Reset();
                _soakEnd?.Invoke(dir);
                Debug.CloseLogFile();
            }
        }
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// <paramref name="hours"/> of game time, in episodes from "Launch" (a confirmed quit ends one),
    /// each with the log file open in its data folder: the managed heap after a full collection and the live objects at every simulated
    /// <paramref name="sampleMinutes"/>, and the largest size the log files of an episode reached.
    /// </summary>
    public static SoakResult Soak(ulong seed, double hours, double sampleMinutes, string folder)
    {
        var monkey = new Monkey(seed, folder) { _frameTimes = s_SoakFrameTimes };
        var heap = new List<long>();
        var live = new List<int>();
        long logBytes = 0;
        var nextSample = 0.0;
        var played = 0.0;
        monkey._soakEnd = dir =>
        {
            long bytes = 0;
            foreach (var name in new[] { Debug.LogFileName, Debug.PreviousLogFileName })
            {
                var file = new FileInfo(Path.Combine(dir, name));
                bytes += file.Exists ? file.Length : 0;
            }
            logBytes = Math.Max(logBytes, bytes);
        };
        var before = 0.0;
        bool GoOn()
        {
            played = before + Time.time;
            if (played >= nextSample)
            {
                nextSample += sampleMinutes * 60;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                heap.Add(GC.GetTotalMemory(forceFullCollection: true));
                live.Add(monkey._host.World.LiveObjectCount);
            }
            return played < hours * 3600;
        }
        while (played < hours * 3600 && monkey._failures.Count == 0)
        {
            monkey.Episode(GoOn, openLog: true);
            before = played;
        }
        return new SoakResult(played / 3600, monkey._event, heap, live, logBytes, monkey._failures);
    }

    private void Act()
    {
        if (_duringFades && FadeUnderWay())
        {
            RapidChoices();
            return;
        }
        var roll = _random.Range(0, 100);
        if (roll < 35)
        {
            TapSelectable();
        }
        else if (roll < 65)
        {
            DragTile();
        }
        else if (roll < 78)
        {
            Anywhere();
        }
        else if (roll < 85)
        {
            var repeats = _random.Range(0, 4) == 0 ? _random.Range(2, 6) : 1;
            for (var i = 0; i < repeats; i++)
            {
                Send(() => _host.Backend.QueueControl("Keyboard", "escape", true));
                Send(() => _host.Backend.QueueControl("Keyboard", "escape", false));
            }
        }
        else
        {
            Wait();
        }
    }

    private bool FadeUnderWay() => _host.World.RunningTweenCount > 0 || UIManager.Instance.IsOpening || UIManager.Instance.Top is SceneLoaderPanel;

    private void RapidChoices()
    {
        var choices = _random.Range(1, 5);
        for (var i = 0; i < choices && FadeUnderWay(); i++)
        {
            _fadeEvents++;
            switch (_random.Range(0, 6))
            {
                case 0:
                    Send(() => _host.Backend.QueueControlTap("Keyboard", "escape"));
                    break;
                case 1:
                    var at = new Vector2(_random.NextFloat() * View.Width, _random.NextFloat() * View.Height);
                    Send(() => _host.Backend.QueuePointerTap(at));
                    break;
                default:
                    var targets = GameObject.FindObjectsByType<Selectable>();
                    if (targets.Count == 0)
                    {
                        Frame();
                        break;
                    }
                    var rect = ((RectTransform)targets[_random.Range(0, targets.Count)].transform).WorldRect;
                    var on = CanvasSpace.ToView(rect.center);
                    Send(() => _host.Backend.QueuePointerTap(on));
                    break;
            }
        }
    }

    private void TapSelectable()
    {
        var targets = GameObject.FindObjectsByType<Selectable>();
        if (targets.Count == 0)
        {
            Wait();
            return;
        }
        var target = targets[_random.Range(0, targets.Count)];
        var rect = ((RectTransform)target.transform).WorldRect;
        var at = CanvasSpace.ToView(new Vector2(rect.x + (rect.width * Fraction()), rect.y + (rect.height * Fraction())));
        var repeats = _random.Range(0, 6) == 0 ? _random.Range(2, 5) : 1;
        for (var i = 0; i < repeats; i++)
        {
            Send(() => _host.PointerDown(at));
            if (target is Slider && _random.Range(0, 2) == 0)
            {
                var to = at + new Vector2((_random.NextFloat() - 0.5f) * 600f, 0f);
                Send(() => _host.PointerMove(to));
                at = to;
            }
            Send(() => _host.PointerUp(at));
        }
    }

    private float Fraction() => 0.15f + (_random.NextFloat() * 0.7f);

    private void DragTile()
    {
        var grid = GameObject.FindFirstObjectByType<GameGrid>();
        if (grid == null || Camera.main == null || grid.xDim == 0 || grid.yDim == 0)
        {
            Anywhere();
            return;
        }
        int x = _random.Range(0, grid.xDim), y = _random.Range(0, grid.yDim);
        var (dx, dy) = _random.Range(0, 4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
        var from = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(x, y), 0f));
        var to = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(x + dx, y + dy), 0f));
        Send(() => _host.PointerDown(from));
        if (_random.Range(0, 5) > 0)
        {
            Send(() => _host.PointerMove(to));
        }
        Send(() => _host.PointerUp(_random.Range(0, 6) == 0 ? from : to));
    }

    private void Anywhere()
    {
        Vector2 Point() => new((_random.NextFloat() * 1.2f - 0.1f) * View.Width, (_random.NextFloat() * 1.2f - 0.1f) * View.Height);
        switch (_random.Range(0, 4))
        {
            case 0:
                var press = Point();
                Send(() => _host.PointerDown(press));
                break;
            case 1:
                var release = Point();
                Send(() => _host.PointerUp(release));
                break;
            case 2:
                var move = Point();
                Send(() => _host.PointerMove(move));
                break;
            default:
                var (a, b) = (Point(), Point());
                Send(() => _host.PointerDown(a));
                Send(() => _host.PointerMove(b));
                Send(() => _host.PointerUp(b));
                break;
        }
    }

    private void Wait()
    {
        var frames = _random.Range(1, 24);
        var quiet = 0.0;
        for (var i = 0; i < frames; i++)
        {
            quiet += Frame();
        }
        if (quiet >= 1.0)
        {
            CheckPlaces();
        }
    }

    /// <summary>Queues one input event and runs the frame that delivers it.</summary>
    private void Send(Action queue)
    {
        _event++;
        queue();
        Frame();
    }

    private float Frame()
    {
        var times = _frameTimes;
        var dt = times[_random.Range(0, times.Length)];
        if (!_host.WaitForBackgroundWork(TimeSpan.FromSeconds(60)))
        {
            throw new MonkeyFailure("a load was still being read after 60 s");
        }
        _frames++;
        try
        {
            _host.RunFrame(dt);
        }
        catch (Exception e)
        {
            Debug.LogErrorToFile(e.ToString());
            throw new MonkeyFailure($"{e.GetType().Name} out of the frame: {Debug.ToOneLine(e.Message)} at {Debug.ToOneLine(e.StackTrace?.Split('\n').FirstOrDefault())}");
        }
        if (_errors.GetStringBuilder().Length > 0)
        {
            throw new MonkeyFailure("error logged: " + _errors.ToString().Split('\n')[0].TrimEnd());
        }
        CheckPanels(dt);
        CheckBoards();
        Note();
        return dt;
    }

    private void CheckPanels(float dt)
    {
        var manager = UIManager.Instance;
        var seen = new HashSet<UIPanel>();
        var index = 0;
        foreach (var panel in new StackWalk(manager))
        {
            if (!seen.Add(panel))
            {
                throw new MonkeyFailure($"panel {panel.GetType().Name} is on the stack twice");
            }
            if (!manager.Caches(panel))
            {
                throw new MonkeyFailure($"stacked panel {panel.GetType().Name} is not in the cache");
            }
            if (index > 0 && !panel.IsFreeze)
            {
                throw new MonkeyFailure($"panel {panel.GetType().Name} is unfrozen below the top");
            }
            index++;
        }
        if (manager.IsOpening && _host.Host.PendingLoads.Count == 0)
        {
            _openingSince = _openingSince < 0 ? 0 : _openingSince + dt;
            if (_openingSince > OpeningLimitSeconds)
            {
                throw new MonkeyFailure($"the panel manager has been opening for {_openingSince:0.0} s with no load under way");
            }
        }
        else
        {
            _openingSince = -1;
        }
        if (LoaderOnStack(manager))
        {
            _loaderSince = _loaderSince < 0 ? 0 : _loaderSince + dt;
            if (_loaderSince > LoaderLimitSeconds)
            {
                throw new MonkeyFailure($"a scene loader has stood for {_loaderSince:0.0} s without reaching its scene or the title (loads pending: {_host.Host.PendingLoads.Count})");
            }
        }
        else
        {
            _loaderSince = -1;
        }
    }

    private static bool LoaderOnStack(UIManager manager)
    {
        foreach (var panel in new StackWalk(manager))
        {
            if (panel is SceneLoaderPanel)
            {
                return true;
            }
        }
        return false;
    }

    // Boards and the level of the active scene, looked up again when the scene changes: a search of
    // every object each frame would cost more than the frame.
    private Scene? _scanned;
    private List<GameGrid> _grids = [];
    private Level? _level;
    private readonly HashSet<GamePiece> _pieces = [];

    private void Scan()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene == _scanned && _grids.TrueForAll(static g => g.IsAlive))
        {
            return;
        }
        _scanned = scene;
        _grids = GameObject.FindObjectsByType<GameGrid>();
        _level = GameObject.FindFirstObjectByType<Level>();
    }

    private void CheckBoards()
    {
        Scan();
        foreach (var grid in _grids)
        {
            if (!grid.IsAlive)
            {
                continue;
            }
            var pieces = _pieces;
            pieces.Clear();
            for (var x = 0; x < grid.xDim; x++)
            {
                for (var y = 0; y < grid.yDim; y++)
                {
                    var piece = grid.PieceAt(x, y);
                    if (piece == null || !piece.IsAlive)
                    {
                        throw new MonkeyFailure($"board cell ({x}, {y}) holds no live piece");
                    }
                    if (piece.X != x || piece.Y != y)
                    {
                        throw new MonkeyFailure($"board cell ({x}, {y}) holds a piece that says it is at ({piece.X}, {piece.Y})");
                    }
                    if (!pieces.Add(piece))
                    {
                        throw new MonkeyFailure($"board cell ({x}, {y}) holds a piece that is in another cell too");
                    }
                }
            }
        }
    }

    /// <summary>After a quiet second nothing moves: every piece stands on its cell.</summary>
    private void CheckPlaces()
    {
        if (_host.Backend.HasPendingInput)
        {
            return;
        }
        foreach (var grid in _grids)
        {
            if (!grid.IsAlive || grid.IsFilling)
            {
                continue;
            }
            for (var x = 0; x < grid.xDim; x++)
            {
                for (var y = 0; y < grid.yDim; y++)
                {
                    var piece = grid.PieceAt(x, y);
                    var at = piece.transform.position;
                    var cell = grid.GetWorldPosition(x, y);
                    if (piece.ClearableComponent is not { IsBeingCleared: true } && Vector2.Distance(new Vector2(at.X, at.Y), cell) > 0.01f)
                    {
                        throw new MonkeyFailure($"after a quiet second the piece of cell ({x}, {y}) stands at ({at.X:0.00}, {at.Y:0.00}), not ({cell.X:0.00}, {cell.Y:0.00})");
                    }
                }
            }
        }
    }

    private void Note()
    {
        var top = UIManager.Instance.Top;
        var scene = SceneManager.GetActiveScene().name;
        if (top != null)
        {
            _reached.Add("screen " + top.GetType().Name);
        }
        _reached.Add("scene " + scene);
        var where = $"{scene}/{top?.GetType().Name ?? "-"}";
        if (where != _where)
        {
            _where = where;
            _trail.Enqueue($"{where}@{_event}");
            if (_trail.Count > 6)
            {
                _trail.Dequeue();
            }
        }
        if (_level is { IsAlive: true } level)
        {
            _reached.Add("level " + level.GetType().Name);
        }
    }

    private readonly struct StackWalk(UIManager manager)
    {
        public Stack<UIPanel>.Enumerator GetEnumerator() => manager.StackedPanels();
    }

    private sealed class MonkeyFailure(string message) : Exception(message);
}
