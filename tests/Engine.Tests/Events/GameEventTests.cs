/*
 * Checks that listeners may remove themselves or others while an event is being invoked, both for
 * the plain event and for the one that carries a value. Each test invokes twice, so the second run
 * shows what the first left behind.
 */
namespace Engine.Tests.Events;

public sealed class GameEventTests
{
    [Fact]
    public void Listeners_removed_during_invoke_leave_the_others_in_this_run_and_are_gone_from_the_next()
    {
        var log = new List<string>();
        var e = new GameEvent();
        Action? once = null;
        once = () =>
        {
            log.Add("once");
            e.RemoveListener(once!);
        };
        Action dropped = () => log.Add("dropped");
        e.AddListener(once);
        e.AddListener(() =>
        {
            log.Add("after");
            e.RemoveListener(dropped);
        });
        // Added last, so it is removed before its turn comes and does not run even in the first
        // invoke.
        e.AddListener(dropped);

        e.Invoke();
        e.Invoke();

        Assert.Equal(["once", "after", "after"], log);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void Valued_event_keeps_the_next_listener_when_one_removes_itself()
    {
        var seen = new List<int>();
        var e = new GameEvent<int>();
        Action<int>? once = null;
        once = v => e.RemoveListener(once!);
        e.AddListener(once);
        // Stands right behind the listener that removes itself; a removal that shifted the list
        // under the running loop would skip it and lose the 1.
        e.AddListener(seen.Add);

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal([1, 2], seen);
    }
}
