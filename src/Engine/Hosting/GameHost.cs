using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs a world on a backend. One frame, in this order: poll the backend; input stages (input
/// actions, the user interface, then world colliders the UI did not catch); Start; Update; timed
/// routines; tweens; completion stages (asynchronous loads, scene activation); deferred
/// destruction; the frame's draw list built and handed to the backend to render; pace.
/// </summary>
/// <remarks>
/// Each host owns its world and all the state the static entry points reach (<see cref="Time"/>,
/// <see cref="Assets"/>, <see cref="SceneManager"/>, ...). Those statics forward to
/// <see cref="Current"/>, which is kept per flow of control (an <see cref="AsyncLocal{T}"/>): a host
/// becomes current where it is made and again at every frame it runs, and work it starts on the
/// thread pool sees it too. Two hosts on different threads or test flows never meet; on one flow
/// the one that ran or was made last is current. A game keeps its own per-host state (services,
/// caches) in <see cref="HostLocal{T}"/> holders, which this host drops when it is disposed.
/// </remarks>
public sealed class GameHost : IDisposable
{
    private static readonly AsyncLocal<GameHost?> s_current = new();

    // Slots handed to HostLocal<T> instances, process-wide; each host keeps an array indexed by them.
    private static int s_localSlots;

    // The host running a frame on this thread: components read the clock and the services many
    // times a frame, and a thread-static read is several times cheaper than an AsyncLocal one.
    [ThreadStatic]
    private static GameHost? t_inFrame;

    private readonly WorldPointerStage _worldPointer = new();
    private readonly DrawListBuilder _drawListBuilder = new();
    private double _lastFrameStart = double.NaN;
    private bool _disposed;
    private object?[] _locals = [];
    private readonly Func<bool> _loadReady;

    // The first frames' ends, for the start-up trace.
    private static readonly string[] s_frameSteps = ["frame 1", "frame 2", "frame 3", "frame 4", "frame 5", "frame 6", "frame 7", "frame 8"];

    /// <summary>A host over <paramref name="contentRoot"/> with every other option at its default.</summary>
    public GameHost(IPlatformBackend backend, string contentRoot)
        : this(backend, new GameHostOptions { ContentRoot = contentRoot })
    {
    }

    public GameHost(IPlatformBackend backend, GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Backend = backend;
        ContentRoot = Path.GetFullPath(options.ContentRoot);
        World = new World();
        _loadReady = () => PendingLoads.AnyReady(World.Clock.FrameCount + 1);
        Log = new DebugLog(DebugLog.Process);
        MakeCurrent();
        Seed = options.Seed ?? GameRandom.NewSeed();
        Random = GameRandom.ForPurpose(Seed, RandomPurpose.Play);
        EffectsRandom = GameRandom.ForPurpose(Seed, RandomPurpose.Effects);
        SoundRandom = GameRandom.ForPurpose(Seed, RandomPurpose.Sound);
        if (options.Seed == null)
        {
            // A run that was given no seed still leaves the one it drew, so a bug report can replay it.
            Debug.Log($"seed {Seed}");
        }
        Audio = backend.Audio;
        GlyphMetrics = options.DefaultFontKey == null ? TextMetrics.Fallback : new FontMetrics(options.DefaultFontPath);
        InputStages.Add(new InputActionsStage(InputActions));
        AssetStore = new AssetStore(ContentRoot) { SpriteRead = backend.PrepareSprite };
        SceneLoader = new SceneLoader(AssetStore, PendingLoads);
        CompletionStages.Add(PendingLoads);
        World.UIEvents = new UIEventStage();
        InputStages.Add(World.UIEvents);
    }

    /// <summary>The host the static entry points reach on this flow of control, or null when none is running here (or it was disposed).</summary>
    public static GameHost? Current => t_inFrame ?? CurrentOutsideFrame();

    public IPlatformBackend Backend { get; }

    /// <summary>The sound device this host's players use: the backend's, unless replaced.</summary>
    public IAudioBackend Audio { get; set; }

    /// <summary>What the game told the host about itself.</summary>
    public GameHostOptions Options { get; }

    /// <summary>This host's debug log (<see cref="Debug"/>): its listeners hear this host's lines alone; file and stderr are the process log's unless set here.</summary>
    public DebugLog Log { get; }

    /// <summary>The seed the three random streams derive from: the options' one, or one drawn from entropy (and logged) when they give none.</summary>
    public ulong Seed { get; }

    /// <summary>The play stream, behind <see cref="GameRandom.Shared"/> while this host is current.</summary>
    public GameRandom Random { get; internal set; }

    /// <summary>The effects stream, behind <see cref="GameRandom.Effects"/>.</summary>
    public GameRandom EffectsRandom { get; internal set; }

    /// <summary>The sound stream, behind <see cref="GameRandom.Sound"/>.</summary>
    public GameRandom SoundRandom { get; internal set; }

    public World World { get; }

    /// <summary>The glyph sizes this host lays text out with: read from the options' default font file, the same headless and in the window.</summary>
    public IGlyphMetrics GlyphMetrics { get; }

    /// <summary>The folder that asset keys are paths under.</summary>
    public string ContentRoot { get; }

    public InputFrame Input { get; } = new();

    /// <summary>
    /// Whether frames build their draw list and hand it to the backend (default true). A headless
    /// tool that plays thousands of games nobody watches turns it off; nothing else in the frame changes.
    /// </summary>
    public bool Draws { get; set; } = true;

    /// <summary>What the last frame drew, as handed to the backend.</summary>
    public DrawList DrawList { get; } = new();

    internal InputActionRouter InputActions { get; } = new();

    internal AssetStore AssetStore { get; }

    internal PendingLoads PendingLoads { get; } = new();

    internal SceneLoader SceneLoader { get; }

    /// <summary>Stages that read input before the world pointer, in order: input actions, then the user interface.</summary>
    public List<IFrameStage> InputStages { get; } = [];

    /// <summary>Stages of the completion phase: asynchronous loads and scene activation.</summary>
    public List<IFrameStage> CompletionStages { get; } = [];

    /// <summary>Set (or call <see cref="Application.Quit"/>) to stop <see cref="Run()"/> after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// Frames per second <see cref="Run()"/> paces to; read every frame, so it may change at any
    /// time. Zero or less means uncapped. Default 60.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The persistent data folder (<see cref="Application.persistentDataPath"/>); empty until the game sets it at start-up.</summary>
    public string PersistentDataPath { get; set; } = "";

    /// <summary>
    /// True when the data folder was found read-only at start (<see cref="Application.persistentDataReadOnly"/>):
    /// the game's stores read it but never try to write there, so a run on a locked folder costs no
    /// failure lines. A folder that turns read-only later is not this: its saves fail one by one.
    /// </summary>
    public bool PersistentDataReadOnly { get; set; }

    /// <summary>This host's preferences (<see cref="Prefs"/>): in memory, saving nowhere, until the game sets a store with a file.</summary>
    public PreferencesStore Preferences { get; set; } = new(null);

    /// <summary>The calendar clock behind <see cref="Application.utcNow"/>; replaceable for tests.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>What <see cref="Application.OpenURL"/> starts a validated URI with; replaceable for tests.</summary>
    public Func<ProcessStartInfo, bool> UrlOpener { get; set; } = Application.StartProcess;

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> (capped by the game clock).</summary>
    public void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        var outer = t_inFrame;
        t_inFrame = this;
        try
        {
            RunFrameStages(deltaSeconds);
        }
        finally
        {
            t_inFrame = outer;
        }
    }

    private void RunFrameStages(float deltaSeconds)
    {
        World.Clock.BeginFrame(deltaSeconds);
        Input.BeginFrame();
        Backend.Poll(Input);
        foreach (var stage in InputStages)
        {
            stage.Run(Input);
        }
        _worldPointer.Run(Input);
        World.RunStarts();
        World.RunUpdates();
        World.RunRoutines();
        World.RunTweens();
        World.RunMainThreadQueue();
        foreach (var stage in CompletionStages)
        {
            stage.Run(Input);
        }
        World.FlushDestroyed();
        Audio.Update();
        if (Draws)
        {
            _drawListBuilder.Build(World, DrawList);
            Backend.Render(DrawList);
        }
        if ((uint)(World.Clock.FrameCount - 1) < (uint)s_frameSteps.Length)
        {
            StartupTrace.Mark(s_frameSteps[World.Clock.FrameCount - 1]);
        }
    }

    /// <summary>Runs frames on the backend's clock until quit is asked or the window closes; returns the exit code.</summary>
    public int Run(Func<int> targetFrameRate)
    {
        while (!QuitRequested && !Backend.CloseRequested)
        {
            var now = Backend.Now();
            var dt = double.IsNaN(_lastFrameStart) ? 1.0 / 60.0 : now - _lastFrameStart;
            _lastFrameStart = now;
            RunFrame((float)dt);
            PaceFrame(targetFrameRate());
        }
        return 0;
    }

    /// <summary>
    /// Waits out the frame at <paramref name="targetFrameRate"/>; while a load is read on the thread
    /// pool the wait ends when it is read, so what waits on it (the title after start-up, a panel, a
    /// scene) shows a frame sooner instead of up to a frame later.
    /// </summary>
    public void PaceFrame(int targetFrameRate)
    {
        // Held-back scene activations (a loader's bar, the start-up logo) keep the full wait.
        if (PendingLoads.Count > 0)
        {
            Backend.PaceFrame(targetFrameRate, _loadReady);
        }
        else
        {
            Backend.PaceFrame(targetFrameRate);
        }
    }

    /// <summary>Runs frames paced to <see cref="TargetFrameRate"/>, read every frame.</summary>
    public int Run() => Run(() => TargetFrameRate);

    /// <summary>This host's <see cref="HostLocal{T}"/> cells by slot; empty once disposed.</summary>
    internal object?[] Locals => _locals;

    internal static int NewLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;

    /// <summary>The cells, grown to hold <paramref name="slot"/>.</summary>
    internal object?[] LocalsFor(int slot)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (slot >= _locals.Length)
        {
            // Grown to cover every slot made so far, so a game's services cost one growth, not one each.
            Array.Resize(ref _locals, Math.Max(slot + 1, Volatile.Read(ref s_localSlots)));
        }
        return _locals;
    }

    private static GameHost? CurrentOutsideFrame() => s_current.Value is { _disposed: false } host ? host : null;

    /// <summary>Makes this host the one the static entry points reach on the calling flow of control, until another is made current here.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Setting the value it already holds allocates nothing, so doing this every frame is free.
        s_current.Value = this;
    }

    /// <summary>
    /// Ends this host: stages that hold something to close (<see cref="IDisposable"/> ones) are
    /// disposed first, in order, while the host is still current; then it is current nowhere any more,
    /// its <see cref="HostLocal{T}"/> values are dropped (not disposed), and its backend is disposed.
    /// Other hosts run on.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        var previous = s_current.Value;
        MakeCurrent();
        try
        {
            foreach (var stage in InputStages)
            {
                (stage as IDisposable)?.Dispose();
            }
            foreach (var stage in CompletionStages)
            {
                (stage as IDisposable)?.Dispose();
            }
        }
        finally
        {
            s_current.Value = previous;
            DisposeHost();
        }
    }

    private void DisposeHost()
    {
        _disposed = true;
        _locals = [];
        if (s_current.Value == this)
        {
            s_current.Value = null;
        }
        Backend.Dispose();
    }
}
