/*
 * Drives StepScript through a HeadlessHost that each test creates and disposes. The scripts only
 * queue steps until Run plays them, so one host and one object can serve several scripts in turn.
 * The second script relies on where the first left the object.
 */
namespace Engine.Tests.Core;

public sealed class StepScriptTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Steps_run_in_order_and_failures_name_the_step()
    {
        var obj = new GameObject("Mover");
        new StepScript(_host)
            .AddStep("start a tween", () => obj.transform.TweenPositionX(2f, 0.5f))
            .AddUntilStep("tween arrives", () => obj.transform.position.X == 2f, maxFrames: 60)
            .AddAssert("no tween left", () => _host.World.RunningTweenCount == 0)
            .Run();

        // Starts from the X of 2 reached above: a linear 0.5 s tween to 0 has covered half the way
        // after 0.25 s, so X is 1.
        new StepScript(_host)
            .AddStep("start a half-second tween", () => obj.transform.TweenPositionX(0f, 0.5f).SetEase(Ease.Linear))
            .AddSeconds("a quarter second", 0.25f)
            .AddAssert("half way", () => Assert.Equal(1f, obj.transform.position.X, 0.001f))
            .Run();

        // Steps count from 1, so the wait that gives up after 3 frames is step 2.
        var failing = new StepScript(_host).AddStep("fine", () => { }).AddUntilStep("never", () => false, maxFrames: 3);
        var e = Assert.Throws<StepFailedException>(failing.Run);
        Assert.Contains("step 2 'never'", e.Message);
        var wrong = Assert.Throws<StepFailedException>(new StepScript(_host).AddAssert("two is three", () => Assert.Equal(2, 3)).Run);
        Assert.Contains("step 1 'two is three'", wrong.Message);
    }
}
