/*
 * Checks a holder that keeps a separate value for each host. Value reads and writes for the
 * current host, while Get and Set name the host. A host with nothing stored reads as the type's
 * default, 0 or null; a disposed one reads the same way but refuses writes.
 */
namespace Engine.Tests.Hosting;

public sealed class HostLocalTests
{
    private static readonly HostLocal<int> s_count = new();
    private static readonly HostLocal<List<string>> s_list = new();

    [Fact]
    public void Each_host_keeps_its_own_value_and_drops_it_when_disposed()
    {
        using var a = new HeadlessHost();
        s_count.Value = 3;
        s_list.Value = ["in a"];
        using var b = new HeadlessHost();
        Assert.Equal((0, null), (s_count.Value, s_list.Value));
        s_count.Value = 5;

        a.MakeCurrent();
        Assert.Equal(3, s_count.Value);
        Assert.Equal(["in a"], s_list.Value!);
        Assert.Equal(5, s_count.Get(b.Host));

        a.Dispose();
        Assert.Equal((0, null), (s_count.Get(a.Host), s_list.Get(a.Host)));
        Assert.Throws<ObjectDisposedException>(() => s_count.Set(a.Host, 1));
        // The disposed host was the current one, so Value has no host to ask until b is made
        // current.
        Assert.Throws<InvalidOperationException>(() => s_count.Value);
        b.MakeCurrent();
        Assert.Equal(5, s_count.Value);

        // A host made after a was disposed must not pick up the values a held.
        using var c = new HeadlessHost();
        Assert.Equal((0, null), (s_count.Value, s_list.Value));
    }

    [Fact]
    public void A_holder_made_after_a_host_grows_that_host_and_not_the_others()
    {
        using var a = new HeadlessHost();
        s_count.Value = 1;
        // Created when a already holds a value, so a has to take in the new holder without losing
        // the 1.
        var late = new HostLocal<string>();
        Assert.Null(late.Value);
        late.Value = "late";
        using var b = new HeadlessHost();
        Assert.Null(late.Value);
        a.MakeCurrent();
        Assert.Equal(("late", 1), (late.Value, s_count.Value));
    }
}
