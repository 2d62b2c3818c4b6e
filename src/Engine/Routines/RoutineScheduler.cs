/*
 * Steps coroutines, each a stack of iterators with the innermost on top. Start and Restart go
 * through Run, which lists the handle and takes its first step at once; Tick later resumes those
 * whose wait is over, and Advance steps a routine until it has to wait or ends. Finished handles
 * stay listed until the sweep closing Tick, so IsDone, not membership of the list, tells whether a
 * routine still runs. Run raises the owner's count and the total, and Finish lowers them, so the
 * two must stay paired.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs the timed routines of one world. Resumes happen in the routine phase of the frame.</summary>
internal sealed class RoutineScheduler(GameClock clock)
{
    private readonly List<Coroutine> _running = new(256);

    private static readonly Predicate<Coroutine> s_sweep = Sweep;

    private static bool Sweep(Coroutine c)
    {
        if (!c.IsDone)
        {
            return false;
        }
        // Run trusts this flag to avoid adding a handle twice, so it is cleared just as the handle
        // leaves the list.
        c.listed = false;
        return true;
    }

    /// <summary>
    /// Counts unfinished routines, so it can be lower than the length of the list before a sweep.
    /// </summary>
    public int RunningCount { get; private set; }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.gameObject.name}': the object is inactive or destroyed.");
        }
        var c = new Coroutine(owner, routine);
        Run(c);
        return c;
    }

    public Coroutine Restart(Component owner, Coroutine? handle, IEnumerator routine)
    {
        // A handle keeps its owner for life, so null or another component's handle leads to a new
        // one, and the handle passed in is left running. Callers must keep the returned handle.
        if (handle == null || handle.owner != owner)
        {
            return Start(owner, routine);
        }
        ArgumentNullException.ThrowIfNull(routine);
        // Must come before Rearm, which merely clears the stack: Finish disposes the old iterators
        // and lowers the counts that Run raises again.
        Stop(handle);
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.gameObject.name}': the object is inactive or destroyed.");
        }
        handle.Rearm(routine);
        Run(handle);
        return handle;
    }

    private void Run(Coroutine c)
    {
        c.owner.routineCount++;
        RunningCount++;
        // A handle rearmed before the sweep dropped it is still listed; it runs from where it stands.
        if (!c.listed)
        {
            c.listed = true;
            _running.Add(c);
        }
        // The routine runs to its first wait inside this call, so it may already be done when
        // Start returns.
        Advance(c);
    }

    public void Stop(Coroutine c)
    {
        if (!c.IsDone)
        {
            Finish(c);
        }
    }

    public void StopAll(Component owner)
    {
        if (owner.routineCount == 0)
        {
            return;
        }
        foreach (var c in _running)
        {
            if (c.owner == owner && !c.IsDone)
            {
                Finish(c);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this call wait for a later frame.</summary>
    public void Tick()
    {
        var frame = clock.FrameCount;
        var now = clock.GameTime;
        // Indexed, with Count read anew each pass, because a resumed routine may start others and
        // grow the list. Those are reached in this loop too, but their resumeAfterFrame equals the
        // current frame: a yield in frame 10 resumes in frame 11 at the earliest.
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsDone || frame <= c.resumeAfterFrame)
            {
                continue;
            }
            if (!c.owner.IsAlive)
            {
                // Marked for destruction this frame: it will not resume again.
                Finish(c);
                continue;
            }
            // If the awaited routine stands earlier in the list and ends in this pass, the waiter
            // resumes in the same pass; if it stands later, the waiter resumes in the next Tick.
            if (c.waitingFor != null)
            {
                if (!c.waitingFor.IsDone)
                {
                    continue;
                }
                c.waitingFor = null;
            }
            else if (now < c.wakeTime)
            {
                continue;
            }
            Advance(c);
        }
        // Removal waits until the loop is over so that indices stay valid.
        _running.RemoveAll(s_sweep);
    }

    private void Advance(Coroutine c)
    {
        while (true)
        {
            if (c.IsDone)
            {
                return;
            }
            var top = c.stack.Peek();
            var more = top.MoveNext();
            // The step may have stopped its own routine (its object deactivated, say): nothing is left to pop.
            if (c.IsDone)
            {
                return;
            }
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                // The outer iterator goes on at once, so leaving a nested one costs no frame;
                // entering one does not either.
                continue;
            }
            c.resumeAfterFrame = clock.FrameCount;
            c.wakeTime = 0.0;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    // Yielding 0.5 seconds at game time 2.0 resumes in the first Tick at 2.5 or
                    // later. Zero seconds still waits for a later frame, through resumeAfterFrame.
                    c.wakeTime = clock.GameTime + wait.seconds;
                    return;
                case Coroutine other:
                    // Waiting for a routine that is already done acts like yielding null.
                    c.waitingFor = other.IsDone ? null : other;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    throw new InvalidOperationException(
                        $"A routine on '{c.owner.gameObject.name}' yielded {top.Current.GetType().Name}; yield null, WaitForSeconds, a Coroutine or an IEnumerator.");
            }
        }
    }

    private void Finish(Coroutine c)
    {
        // Set before the iterators are disposed, so a finally block that stops this same routine
        // finds it done and the counts drop once.
        c.IsDone = true;
        c.owner.routineCount--;
        RunningCount--;
        // A routine stopped part-way still runs its finally blocks, innermost first.
        while (c.stack.TryPop(out var routine))
        {
            (routine as IDisposable)?.Dispose();
        }
    }
}
