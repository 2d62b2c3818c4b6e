using System.Collections;

namespace Engine;

/// <summary>
/// A timed routine run by a component. The routine yields <c>null</c> to wait one frame, a
/// <see cref="WaitForSeconds"/> to wait game time, another <see cref="Coroutine"/> to wait for its
/// end, or an <see cref="IEnumerator"/> to run it nested.
/// </summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal int resumeAfterFrame;
    internal double wakeTime;
    internal Coroutine? waitingFor;

    // In the scheduler's running list; a finished handle stays there until the next sweep.
    internal bool listed;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    // A handle made ahead of time, holding no routine until one is restarted on it.
    internal Coroutine(Component owner)
    {
        this.owner = owner;
        IsDone = true;
    }

    internal void Rearm(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        resumeAfterFrame = 0;
        wakeTime = 0.0;
        waitingFor = null;
        IsDone = false;
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
