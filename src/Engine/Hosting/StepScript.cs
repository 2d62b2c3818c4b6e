namespace Engine;

/// <summary>
/// A test scene written as a script of named steps on a headless host: actions, waits until a
/// condition holds, waits for asynchronous loads, game time passing, and assertions.
/// <see cref="Run"/> goes through them in order and, when one fails, throws with the step's name
/// and number so the failure reads like the script.
/// </summary>
public sealed class StepScript(HeadlessHost host)
{
    private enum Kind
    {
        Once,
        Until,
        UntilLoaded,
    }

    private readonly List<(string name, Func<bool> run, Kind kind, int maxFrames)> _steps = [];

    /// <summary>Runs <paramref name="action"/> once.</summary>
    public StepScript AddStep(string name, Action action)
    {
        _steps.Add((name, () => { action(); return true; }, Kind.Once, 0));
        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public StepScript AddUntilStep(string name, Func<bool> condition, int maxFrames = 600)
    {
        _steps.Add((name, condition, Kind.Until, maxFrames));
        return this;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, letting real time pass between them so
    /// that loads on the thread pool get on (see <see cref="HeadlessHost.RunUntilLoaded"/>).
    /// </summary>
    public StepScript AddUntilLoadedStep(string name, Func<bool> condition, int maxFrames = 5000)
    {
        _steps.Add((name, condition, Kind.UntilLoaded, maxFrames));
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public StepScript AddFrames(string name, int frames)
    {
        _steps.Add((name, () => { host.RunFrames(frames); return true; }, Kind.Once, 0));
        return this;
    }

    /// <summary>Runs as many frames of the host's frame time as make up <paramref name="seconds"/> (rounded up to a whole frame).</summary>
    public StepScript AddSeconds(string name, float seconds)
    {
        _steps.Add((name, () =>
        {
            host.RunFrames((int)Math.Ceiling((seconds / host.FrameTime) - 1e-4));
            return true;
        }, Kind.Once, 0));
        return this;
    }

    /// <summary>Checks <paramref name="condition"/> once, without running a frame.</summary>
    public StepScript AddAssert(string name, Func<bool> condition)
    {
        _steps.Add((name, condition, Kind.Once, 0));
        return this;
    }

    /// <summary>Runs <paramref name="check"/> once, without running a frame; it fails by throwing (a test framework's assertion).</summary>
    public StepScript AddAssert(string name, Action check) => AddStep(name, check);

    public void Run()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var (name, run, kind, maxFrames) = _steps[i];
            try
            {
                switch (kind)
                {
                    case Kind.Until:
                        host.RunUntil(run, maxFrames, what: name);
                        break;
                    case Kind.UntilLoaded:
                        host.RunUntilLoaded(run, maxFrames, what: name);
                        break;
                    default:
                        if (!run())
                        {
                            throw new StepFailedException($"step {i + 1} '{name}': assertion failed");
                        }
                        break;
                }
            }
            catch (Exception e) when (e is not StepFailedException)
            {
                throw new StepFailedException($"step {i + 1} '{name}': {e.Message}", e);
            }
        }
    }
}

/// <summary>A step of a <see cref="StepScript"/> failed.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string message) : base(message) { }

    public StepFailedException(string message, Exception inner) : base(message, inner) { }
}
