using System.Numerics;

namespace Engine;

/// <summary>
/// The game on the headless backend, for tests and benchmarks: frames advance by the frame time
/// the caller gives, and pointer and keys are scripted in view or world coordinates.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The seed of a headless host that is given none: a headless run is the same run every time.</summary>
    public const ulong DefaultSeed = 1;

    /// <param name="contentRoot">The folder asset keys name; by default <c>content</c> beside the program.</param>
    /// <param name="seed">Seed of the host's random generator.</param>
    public HeadlessHost(string? contentRoot = null, ulong seed = DefaultSeed)
        : this(new GameHostOptions
        {
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
            Seed = seed,
        })
    {
    }

    /// <summary>A headless host with a game's own options (its view size, content folder and seed; the window's are unused).</summary>
    public HeadlessHost(GameHostOptions options)
    {
        Backend = new HeadlessBackend();
        Host = new GameHost(Backend, options);
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public World World => Host.World;

    /// <inheritdoc cref="GameHost.MakeCurrent"/>
    public void MakeCurrent() => Host.MakeCurrent();

    /// <summary>Frame time used when a call does not give one: 60 frames a second.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void RunFrame(float? deltaSeconds = null)
    {
        var dt = deltaSeconds ?? FrameTime;
        Backend.Clock += dt;
        Host.RunFrame(dt);
    }

    public void RunFrames(int count, float? deltaSeconds = null)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(deltaSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); throws with the frame count when it does not within <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, float? deltaSeconds = null, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            RunFrame(deltaSeconds);
        }
        if (condition())
        {
            return maxFrames;
        }
        throw new TimeoutException($"{what ?? "condition"} did not hold after {maxFrames} frames (frame {Time.frameCount}).");
    }

    /// <summary>
    /// <see cref="RunUntil"/> for waits on asynchronous loads: a millisecond of real time passes
    /// between frames, so work on the thread pool gets on while the test steps the clock (by
    /// <paramref name="deltaSeconds"/> a frame; 0 holds the game clock while the load runs).
    /// </summary>
    public int RunUntilLoaded(Func<bool> condition, int maxFrames = 5000, string? what = null, float? deltaSeconds = null)
        => RunUntil(() => condition() || Pause(), maxFrames, deltaSeconds, what ?? "the load");

    private static bool Pause()
    {
        Thread.Sleep(1);
        return false;
    }

    /// <summary>
    /// Blocks, in real time, until no load of this host is still being read on the thread pool, so
    /// that every load completes in the same frame on every run: a seeded run that calls this before
    /// each frame replays frame for frame. False when <paramref name="timeout"/> passed first.
    /// </summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Host.PendingLoads.HasWorkInFlight)
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Delivers all queued input, one event per frame.</summary>
    public void FlushInput()
    {
        while (Backend.HasPendingInput)
        {
            RunFrame();
        }
    }

    public void PointerDown(Vector2 viewPoint) => Backend.QueuePointerDown(viewPoint);

    public void PointerMove(Vector2 viewPoint) => Backend.QueuePointerMove(viewPoint);

    public void PointerUp(Vector2 viewPoint) => Backend.QueuePointerUp(viewPoint);

    /// <summary>A view point from a world point, through the main camera.</summary>
    public static Vector2 WorldToView(Vector3 world)
        => (Camera.main ?? throw new InvalidOperationException("No camera in the scene to map a world point.")).WorldToView(world);

    /// <summary>Press at one world point, drag to another and release: three frames of input.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld)
    {
        PointerDown(WorldToView(fromWorld));
        PointerMove(WorldToView(toWorld));
        PointerUp(WorldToView(toWorld));
        FlushInput();
    }

    /// <summary>Presses and releases a key ("Keyboard", "escape"): two frames of input.</summary>
    public void PressKey(string device, string control)
    {
        Backend.QueueControl(device, control, true);
        Backend.QueueControl(device, control, false);
        FlushInput();
    }

    /// <summary>Presses and releases a key inside one frame, as a tap shorter than a frame reaches the backend.</summary>
    public void TapKey(string device, string control)
    {
        Backend.QueueControlTap(device, control);
        FlushInput();
    }

    /// <summary>Presses and releases the pointer at one view point inside one frame.</summary>
    public void Tap(Vector2 viewPoint)
    {
        Backend.QueuePointerTap(viewPoint);
        FlushInput();
    }

    /// <summary>Loads a scene by name and runs the frame that activates it.</summary>
    public void LoadScene(string name)
    {
        MakeCurrent();
        SceneManager.LoadScene(name);
        RunFrame();
    }

    /// <summary>Instantiates the template at <paramref name="key"/>, awake before this returns.</summary>
    public static GameObject Instantiate(string key, Transform? parent = null) => Assets.Load<Template>(key).Instantiate(parent);

    public void Dispose() => Host.Dispose();
}
