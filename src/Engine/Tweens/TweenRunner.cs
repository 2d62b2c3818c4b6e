namespace Engine;

/// <summary>Advances the running tweens of one world in the tween phase.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> _running = new(256);
    private bool _ticking;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Tween Add(Tween tween)
    {
        // A tween made by a completion action during the tween phase starts with the next frame.
        tween.skipTick = _ticking;
        _running.Add(tween);
        return tween;
    }

    public void Tick(float dt)
    {
        _ticking = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.skipTick)
                {
                    t.skipTick = false;
                    continue;
                }
                t.Advance(dt);
            }
        }
        finally
        {
            _ticking = false;
        }
        _running.RemoveAll(static t => !t.IsActive);
    }
}
