/*
 * Checks the handles that Assets.LoadAsync and Assets.InstantiateAsync return. A handle is not
 * done when the call returns, even for a cached asset or a bad key, and it finishes while the host
 * runs frames. Each test therefore starts an operation, pumps the HeadlessHost, then reads status,
 * result or error.
 */
namespace Engine.Tests.Data;

public sealed class AsyncLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new(TempContent.Fixtures);

    /// <summary>
    /// DataProbe.Log belongs to the current host and throws without one; the field initializer has
    /// already created the host when this body runs.
    /// </summary>
    public AsyncLoadTests() => DataProbe.Log.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instantiate_async_completes_in_a_later_frame_with_the_tree_awake()
    {
        _host.RunFrame();
        var startFrame = Time.frameCount;
        var completedFrame = -1;
        var awakeAtCompletion = false;

        var op = Assets.InstantiateAsync("Templates/Panel.prefab");
        op.Completed += o =>
        {
            completedFrame = Time.frameCount;
            // countAtAwake is -1 until Awake copies the loaded count, so 3 shows that Awake ran
            // before Completed was raised.
            awakeAtCompletion = o.Result!.GetComponent<DataProbe>()!.countAtAwake == 3;
        };
        Assert.False(op.IsDone);
        _host.RunUntilLoaded(() => op.IsDone);

        Assert.Equal(AsyncLoadStatus.Succeeded, op.Status);
        Assert.True(completedFrame > startFrame);
        Assert.True(awakeAtCompletion);
        Assert.Equal("Panel", op.Result!.name);
    }

    [Fact]
    public void Cached_asset_still_completes_in_a_later_frame()
    {
        // The blocking load fills the cache, so the async load below has nothing left to read and
        // one frame is enough.
        var template = Assets.Load<Template>("Templates/Panel.prefab");

        var op = Assets.LoadAsync<Template>("Templates/Panel.prefab");
        Assert.False(op.IsDone);
        _host.RunFrame();

        Assert.Equal(AsyncLoadStatus.Succeeded, op.Status);
        Assert.Same(template, op.Result);
    }

    [Theory]
    [InlineData("Templates/Nope.prefab", "no asset at key 'Templates/Nope.prefab'")]
    [InlineData("../outside.prefab", "'..' segment")]
    public void Bad_key_fails_through_the_handle(string key, string why)
    {
        // A malformed key does not throw here either; the error waits in the handle.
        var op = Assets.InstantiateAsync(key);
        Assert.False(op.IsDone);
        _host.RunUntilLoaded(() => op.IsDone);

        Assert.Equal(AsyncLoadStatus.Failed, op.Status);
        Assert.Null(op.Result);
        Assert.Contains(why, Assert.IsType<AssetException>(op.Error).Message, StringComparison.Ordinal);
        // The trace still shows where the worker failed, not only where the failure was handed over.
        Assert.Contains(nameof(AssetKey.ResolveExisting), op.Error.StackTrace, StringComparison.Ordinal);
    }
}
