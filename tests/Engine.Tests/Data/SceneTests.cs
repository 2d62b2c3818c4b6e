/*
 * Checks how SceneManager swaps scenes: at the end of a frame, at once for the first scene, and in
 * the background with activation held back. Each test has its own HeadlessHost on the checked-in
 * fixtures and moves time on by running frames. DataProbe.Log, cleared at the start, records wake
 * and destroy calls in order.
 */
namespace Engine.Tests.Data;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(TempContent.Fixtures);

    public SceneTests() => DataProbe.Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs its object's destruction, so a test can tell that the old scene was torn down.
    /// </summary>
    private sealed class Farewell : Component
    {
        protected internal override void OnDestroy() => DataProbe.Log.Add($"{name}.OnDestroy");
    }

    [Fact]
    public void Load_scene_replaces_the_current_one_at_the_end_of_the_frame_and_keeps_the_persistent_scene()
    {
        var keeper = new GameObject("Keeper");
        GameObject.DontDestroyOnLoad(keeper);
        _host.LoadScene("Alpha");
        var a = GameObject.FindFirstObjectByType<DataProbe>()!;
        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);
        Assert.True(a.otherAtAwake);
        a.gameObject.AddComponent<Farewell>();
        Scene? loaded = null;
        SceneManager.sceneLoaded += s => loaded = s;

        SceneManager.LoadScene("Beta");
        // The request alone changes nothing; the swap happens in the frame run next.
        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);
        _host.RunFrame();

        Assert.Equal("Beta", loaded?.name);
        Assert.False(a.IsAlive);
        Assert.Contains("A.OnDestroy", DataProbe.Log);
        Assert.Equal(["B"], SceneManager.GetActiveScene().roots.Select(r => r.name));
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void The_first_scene_is_active_and_awake_before_the_first_frame_and_none_can_be_first_after_it()
    {
        SceneManager.LoadFirstScene("Alpha");

        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);
        Assert.Equal(["A.Awake", "Panel.Awake", "Score.Awake"], DataProbe.Log);
        // Awake has run for the whole scene although no frame has.
        Assert.Equal(0, Time.frameCount);

        _host.RunFrame();
        var e = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadFirstScene("Beta"));
        Assert.Contains("frames have run", e.Message, StringComparison.Ordinal);
        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scene_name_throws_at_once_naming_the_list()
    {
        // An unknown name throws from the call itself, unlike a bad key given to
        // Assets.InstantiateAsync, which fails through its handle.
        var e = Assert.Throws<AssetException>(() => SceneManager.LoadSceneAsync("Gamma"));

        Assert.Contains("no scene 'Gamma' in Scenes/SceneList.json (scenes: Alpha, Beta)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_allowed_then_completes_after_wake()
    {
        _host.LoadScene("Alpha");
        var op = SceneManager.LoadSceneAsync("Beta");
        // Must be set before any frame runs, or the scene could activate as soon as it is loaded.
        op.allowSceneActivation = false;
        var progressSeen = new List<float> { op.progress };
        var awakeAtCompletion = false;
        // Beta's probe has a count of 2, and countAtAwake is -1 before Awake, so this holds only
        // once the new scene is awake.
        op.completed += _ => awakeAtCompletion = GameObject.FindFirstObjectByType<DataProbe>()?.countAtAwake == 2;

        _host.RunUntilLoaded(() =>
        {
            progressSeen.Add(op.progress);
            return op.progress >= 0.9f;
        });
        // Loading has finished by now; the extra frames show that progress stays at 0.9 and Alpha
        // stays active while activation is held.
        _host.RunFrames(3);

        // The worker may already have begun when the call returns: only the order of the steps is certain.
        Assert.InRange(progressSeen[0], 0f, 0.9f);
        // A list equal to its sorted self never went down.
        Assert.Equal(progressSeen.Order(), progressSeen);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        _host.RunFrame();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(awakeAtCompletion);
        Assert.Equal("Beta", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.FindFirstObjectByType<DataProbe>()!.clip);
    }

    [Fact]
    public void A_held_scene_holds_back_later_scenes_but_not_asset_loads()
    {
        var held = SceneManager.LoadSceneAsync("Beta");
        held.allowSceneActivation = false;
        var later = SceneManager.LoadSceneAsync("Alpha");
        var asset = Assets.LoadAsync<Template>("Templates/Panel.prefab");

        // Waits until both scenes are loaded, so that only the hold on Beta can keep Alpha back.
        _host.RunUntilLoaded(() => asset.IsDone && later.progress >= 0.9f && held.progress >= 0.9f);
        _host.RunFrames(2);

        Assert.Equal(AsyncLoadStatus.Succeeded, asset.Status);
        Assert.False(held.isDone || later.isDone);
        // Releasing Beta lets both scenes complete within one frame, in the order they were
        // requested, so Alpha ends as the active one.
        held.allowSceneActivation = true;
        var order = new List<string>();
        held.completed += op => order.Add(op.sceneName);
        later.completed += op => order.Add(op.sceneName);
        _host.RunFrame();
        Assert.Equal(["Beta", "Alpha"], order);
        Assert.Equal("Alpha", SceneManager.GetActiveScene().name);
    }
}
