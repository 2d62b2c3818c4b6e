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

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
