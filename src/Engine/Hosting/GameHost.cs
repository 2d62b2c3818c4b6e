namespace Engine;

/// <summary>
/// Runs a world on a backend. One frame, in this order: poll the backend; input stages (input
/// actions, the user interface, then world colliders the UI did not catch); Start; Update; timed
/// routines; tweens; completion stages (asynchronous loads, scene activation); deferred
/// destruction; the frame's draw list built and handed to the backend to render; pace.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly WorldPointerStage _worldPointer = new();
    private readonly DrawListBuilder _drawListBuilder = new();
    private double _lastFrameStart = double.NaN;

    public GameHost(IPlatformBackend backend, string contentRoot)
    {
        Backend = backend;
        ContentRoot = Path.GetFullPath(contentRoot);
        World = new World();
        World.Current = World;
        Time.Reset();
        AudioDevice.Backend = backend.Audio;
        InputSystem.Reset();
        InputStages.Add(new InputActionsStage());
        AssetStore = new AssetStore(ContentRoot);
        SceneLoader = new SceneLoader(AssetStore, PendingLoads);
        CompletionStages.Add(PendingLoads);
        Current = this;
        InputStages.Add(new UIEventStage());
    }

    /// <summary>The host of this process.</summary>
    public static GameHost? Current { get; private set; }

    public IPlatformBackend Backend { get; }

    public World World { get; }

    /// <summary>The folder that asset keys are paths under.</summary>
    public string ContentRoot { get; }

    public InputFrame Input { get; } = new();

    /// <summary>What the last frame drew, as handed to the backend.</summary>
    public DrawList DrawList { get; } = new();

    internal AssetStore AssetStore { get; }

    internal PendingLoads PendingLoads { get; } = new();

    internal SceneLoader SceneLoader { get; }

    /// <summary>Stages that read input before the world pointer, in order: input actions, then the user interface.</summary>
    public List<IFrameStage> InputStages { get; } = [];

    /// <summary>Stages of the completion phase: asynchronous loads and scene activation.</summary>
    public List<IFrameStage> CompletionStages { get; } = [];

    /// <summary>Set (or call <see cref="Application.Quit"/>) to stop <see cref="Run()"/> after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> (capped by the game clock).</summary>
    public void RunFrame(float deltaSeconds)
    {
        World.Current = World;
        Time.BeginFrame(deltaSeconds);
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
        Backend.Audio.Update();
        _drawListBuilder.Build(World, DrawList);
        Backend.Render(DrawList);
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
            Backend.PaceFrame(targetFrameRate());
        }
        return 0;
    }

    /// <summary>Runs frames paced to <see cref="Application.targetFrameRate"/>, read every frame.</summary>
    public int Run() => Run(static () => Application.targetFrameRate);

    public void Dispose()
    {
        if (Current == this)
        {
            Current = null;
        }
        Backend.Dispose();
    }
}
