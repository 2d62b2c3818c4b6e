using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Match3;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace FactorMatch.Probes;

/// <summary>
/// The game in a real raylib window, set up as the desktop entry sets it up, paced in real time,
/// under seeded random input for a number of wall-clock minutes: taps on buttons, drags between
/// neighbouring tiles, presses anywhere and the back key. Input is laid over what the window
/// reports, after its poll, so every event reaches the game as a player's would while the monkey
/// knows where the buttons and tiles are. Samples the process's resident memory every minute.
/// </summary>
public sealed class WindowMonkey : IBoardObserver
{
    private readonly GameRandom _random;
    private readonly ScriptedInputBackend _input;
    private readonly GameHost _host;
    private readonly HashSet<GameGrid> _watched = [];
    private long _events;
    private int _levelsEntered;
    private int _swaps;
    private int _matches;
    private int _quits;
    private string _scene = "";

    private WindowMonkey(GameHost host, ScriptedInputBackend input, ulong seed)
    {
        _host = host;
        _input = input;
        _random = new GameRandom(seed);
    }

    /// <summary>Runs for <paramref name="minutes"/> of wall-clock time with its data in <paramref name="dataFolder"/>; each minute's sample goes to <paramref name="progress"/>.</summary>
    public static WindowMonkeyResult Run(double minutes, ulong seed, string dataFolder, Action<string>? progress = null)
    {
        Directory.CreateDirectory(dataFolder);
        var options = GameSetUp.Options(seed: seed);
        var window = WindowState.Load(null);
        using var raylib = new RaylibBackend(options, defaultFontPath: GameSetUp.FontPath(options));
        var input = new ScriptedInputBackend(raylib);
        using var host = GameSetUp.Prepare(new GameHost(input, options), dataFolder, window);
        Debug.OpenLogFile(dataFolder);
        var monkey = new WindowMonkey(host, input, seed);
        // Every level reachable from the first minute, as a player far into the game has it.
        host.Preferences.SetInt(Level.UnlockLevelIndexKey, 29);
        host.Preferences.Save();
        try
        {
            return monkey.Play(minutes, progress);
        }
        finally
        {
            Debug.CloseLogFile();
        }
    }

    private WindowMonkeyResult Play(double minutes, Action<string>? progress)
    {
        var rss = new List<double>();
        var watch = Stopwatch.StartNew();
        var nextSample = TimeSpan.Zero;
        SceneManager.LoadScene("Launch");
        var last = _host.Backend.Now();
        var waitFrames = 0;
        while (watch.Elapsed.TotalMinutes < minutes)
        {
            if (watch.Elapsed >= nextSample)
            {
                nextSample += TimeSpan.FromMinutes(1);
                rss.Add(ResidentMegabytes());
                progress?.Invoke($"minute {rss.Count - 1}: rss {rss[^1]:0.0} MB (managed {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, C heap in use {NativeInUseMegabytes():0.0} MB), events {_events}, levels entered {_levelsEntered}, swaps {_swaps} ({_matches} matched), quits {_quits}, at {_scene}/{UIManager.Instance.Top?.GetType().Name ?? "-"}, loads pending {_host.PendingLoads.Count}");
            }
            if (!_input.HasPendingInput && waitFrames-- <= 0)
            {
                Act();
                waitFrames = _random.Range(2, 12);
            }
            var now = _host.Backend.Now();
            _host.RunFrame((float)(now - last));
            last = now;
            _host.Backend.PaceFrame(_host.TargetFrameRate);
            if (_host.QuitRequested)
            {
                // A confirmed quit would end the program: the monkey stays, as a player starting again would find the title.
                _host.QuitRequested = false;
                _quits++;
            }
            if (_input.Inner.CloseRequested)
            {
                break;
            }
            Watch();
        }
        rss.Add(ResidentMegabytes());
        return new WindowMonkeyResult(watch.Elapsed.TotalMinutes, _events, _levelsEntered, _swaps, _matches, rss);
    }

    /// <summary>The process's resident set, read from the kernel (Linux); NaN elsewhere.</summary>
    public static double ResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }

    /// <summary>What the C heap has handed out and not had back (glibc); NaN elsewhere. Against the resident set it tells memory in use from freed memory kept.</summary>
    public static double NativeInUseMegabytes()
    {
        try
        {
            var info = mallinfo2();
            return (info.uordblks + info.hblkhd) / 1048576.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena;
        public nuint ordblks;
        public nuint smblks;
        public nuint hblks;
        public nuint hblkhd;
        public nuint usmblks;
        public nuint fsmblks;
        public nuint uordblks;
        public nuint fordblks;
        public nuint keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    private void Watch()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (scene != _scene)
        {
            _scene = scene;
            if (scene.StartsWith("Level", StringComparison.Ordinal))
            {
                _levelsEntered++;
            }
            _watched.RemoveWhere(static g => !g.IsAlive);
            foreach (var grid in GameObject.FindObjectsByType<GameGrid>())
            {
                if (_watched.Add(grid))
                {
                    grid.AddObserver(this);
                }
            }
        }
    }

    private void Act()
    {
        _events++;
        // On a board the monkey mostly plays; elsewhere it mostly presses buttons.
        var onBoard = GameObject.FindFirstObjectByType<GameGrid>() != null && UIManager.Instance.Top is BattlePanel or null;
        var roll = _random.Range(0, 100);
        if (roll < (onBoard ? 85 : 0))
        {
            DragTile();
        }
        else if (roll < (onBoard ? 93 : 80))
        {
            TapSelectable();
        }
        else if (roll < 97)
        {
            var a = new Vector2(_random.NextFloat() * View.Width, _random.NextFloat() * View.Height);
            _input.Queue(ScriptedStep.Down, a);
            _input.Queue(ScriptedStep.Up, a);
        }
        else
        {
            _input.QueueKey("escape");
        }
    }

    private void TapSelectable()
    {
        // What a player can press: a frozen screen under a dialog takes no taps.
        var targets = GameObject.FindObjectsByType<Selectable>().FindAll(static s => s.IsInteractable());
        if (targets.Count == 0)
        {
            return;
        }
        var target = targets[_random.Range(0, targets.Count)];
        var rect = ((RectTransform)target.transform).WorldRect;
        var at = CanvasSpace.ToView(new Vector2(rect.x + (rect.width * Fraction()), rect.y + (rect.height * Fraction())));
        _input.Queue(ScriptedStep.Down, at);
        if (target is Slider)
        {
            at += new Vector2((_random.NextFloat() - 0.5f) * 600f, 0f);
            _input.Queue(ScriptedStep.Move, at);
        }
        _input.Queue(ScriptedStep.Up, at);
    }

    private float Fraction() => 0.2f + (_random.NextFloat() * 0.6f);

    private void DragTile()
    {
        var grid = GameObject.FindFirstObjectByType<GameGrid>();
        if (grid == null || Camera.main is not { } camera || grid.xDim == 0 || grid.yDim == 0)
        {
            TapSelectable();
            return;
        }
        int x = _random.Range(0, grid.xDim), y = _random.Range(0, grid.yDim);
        var (dx, dy) = _random.Range(0, 4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
        var from = camera.WorldToView(new Vector3(grid.GetWorldPosition(x, y), 0f));
        var to = camera.WorldToView(new Vector3(grid.GetWorldPosition(x + dx, y + dy), 0f));
        _input.Queue(ScriptedStep.Down, from);
        _input.Queue(ScriptedStep.Move, Vector2.Lerp(from, to, 0.5f));
        _input.Queue(ScriptedStep.Move, to);
        _input.Queue(ScriptedStep.Up, to);
    }

    void IBoardObserver.OnPiecePressed(GamePiece piece) { }

    void IBoardObserver.OnPieceEntered(GamePiece piece) { }

    void IBoardObserver.OnPieceReleased() { }

    void IBoardObserver.OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match)
    {
        // Both tiles of a swap are tried; a swap counts once however many lines it makes.
        _matches++;
        _swaps++;
    }

    void IBoardObserver.OnSwapRefused(GamePiece piece1, GamePiece piece2) => _swaps++;

    void IBoardObserver.OnPieceCleared(GamePiece piece) { }
}

/// <summary>What a window monkey run did, and the resident memory sampled each minute (the last sample at the end).</summary>
public sealed record WindowMonkeyResult(double Minutes, long Events, int LevelsEntered, int Swaps, int Matches, IReadOnlyList<double> ResidentMegabytes)
{
    /// <summary>Resident memory at the end less that of <paramref name="minutes"/> before it (NaN for a shorter run).</summary>
    public double GrowthOverLast(int minutes)
        => ResidentMegabytes.Count > minutes ? ResidentMegabytes[^1] - ResidentMegabytes[^(minutes + 1)] : double.NaN;
}

public enum ScriptedStep
{
    Move,
    Down,
    Up,
}

/// <summary>
/// A backend that lets its inner one poll (window events, close requests, the real keyboard) and
/// then lays one queued pointer or key step per frame over what it found. The window keeps the
/// focus, as a player's window does while they play.
/// </summary>
public sealed class ScriptedInputBackend(IPlatformBackend inner) : IPlatformBackend
{
    private readonly Queue<(ScriptedStep? step, Vector2 at, string? key)> _script = new();
    private Vector2 _pointer = new(-1f, -1f);
    private bool _held;
    private string? _keyUp;

    public IPlatformBackend Inner => inner;

    public bool HasPendingInput => _script.Count > 0 || _keyUp != null;

    public void Queue(ScriptedStep step, Vector2 at) => _script.Enqueue((step, at, null));

    public void QueueKey(string key) => _script.Enqueue((null, default, key));

    public double Now() => inner.Now();

    public void Poll(InputFrame input)
    {
        inner.Poll(input);
        input.windowFocused = true;
        if (_keyUp != null)
        {
            input.AddChange("Keyboard", _keyUp, false);
            _keyUp = null;
        }
        else if (_script.TryDequeue(out var next))
        {
            if (next.key != null)
            {
                input.AddChange("Keyboard", next.key, true);
                _keyUp = next.key;
            }
            else
            {
                _pointer = next.at;
                if (next.step == ScriptedStep.Down)
                {
                    _held = true;
                    input.pointerPressed = true;
                    input.AddChange("Mouse", "leftButton", true);
                }
                else if (next.step == ScriptedStep.Up)
                {
                    _held = false;
                    input.pointerReleased = true;
                    input.AddChange("Mouse", "leftButton", false);
                }
            }
        }
        input.pointerPosition = _pointer;
        input.pointerInView = _pointer.X >= 0f && _pointer.Y >= 0f && _pointer.X <= View.Width && _pointer.Y <= View.Height;
        input.pointerHeld = _held;
    }

    public bool CloseRequested => inner.CloseRequested;

    public void Render(DrawList frame) => inner.Render(frame);

    public void PaceFrame(int targetFrameRate) => inner.PaceFrame(targetFrameRate);

    public void PaceFrame(int targetFrameRate, Func<bool> wakeEarly) => inner.PaceFrame(targetFrameRate, wakeEarly);

    public IAudioBackend Audio => inner.Audio;

    public void PrepareSprite(Sprite sprite) => inner.PrepareSprite(sprite);

    public void Dispose()
    {
    }
}
