namespace Engine;

/// <summary>
/// A test scene written as a script of named steps on a headless host: actions, waits until a
/// condition holds, and assertions. <see cref="Run"/> goes through them in order and, when one
/// fails, throws with the step's name and number so the failure reads like the script.
/// </summary>
public sealed class StepScript(HeadlessHost host)
{
    private readonly List<(string name, Func<bool> run, int maxFrames)> _steps = [];

    /// <summary>Runs <paramref name="action"/> once.</summary>
    public StepScript AddStep(string name, Action action)
    {
        _steps.Add((name, () => { action(); return true; }, 0));
        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public StepScript AddUntilStep(string name, Func<bool> condition, int maxFrames = 600)
    {
        _steps.Add((name, condition, maxFrames));
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public StepScript AddFrames(string name, int frames)
    {
        _steps.Add((name, () => { host.RunFrames(frames); return true; }, 0));
        return this;
    }

    /// <summary>Checks <paramref name="condition"/> once, without running a frame.</summary>
    public StepScript AddAssert(string name, Func<bool> condition)
    {
        _steps.Add((name, condition, -1));
        return this;
    }

    public void Run()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var (name, run, maxFrames) = _steps[i];
            try
            {
                if (maxFrames > 0)
                {
                    host.RunUntil(run, maxFrames, what: name);
                }
                else if (!run())
                {
                    throw new StepFailedException($"step {i + 1} '{name}': assertion failed");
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
