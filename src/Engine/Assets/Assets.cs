namespace Engine;

/// <summary>
/// Assets by key, on the running host: sprites (.png), fonts (.ttf, .otf), audio clips (.wav, .mp3,
/// .ogg), animation clips (.anim), templates (.prefab) and text (any file, as string). Loaded
/// assets are cached by key; everything here is called from the main thread.
/// </summary>
public static class Assets
{
    private static AssetStore Store => (GameHost.Current ?? throw new InvalidOperationException("No host is running: assets load on a running host.")).AssetStore;

    /// <summary>Loaded assets held in the cache.</summary>
    public static int LoadedCount => Store.LoadedCount;

    /// <summary>Loads at once (blocking), or returns the cached asset. Throws <see cref="AssetException"/> for a bad or missing key or bad content.</summary>
    public static T Load<T>(string key) where T : class => (T)Store.Load(typeof(T), key);

    public static object Load(Type type, string key) => Store.Load(type, key);

    /// <summary>Reads and parses on the thread pool; completes in the completion phase of a later frame.</summary>
    public static AsyncLoad<T> LoadAsync<T>(string key) where T : class
    {
        var store = Store;
        return Start(store, key, typeof(T), raw => (T)raw);
    }

    /// <summary>Loads the template on the thread pool, then instantiates it under <paramref name="parent"/> when the load completes (woken before <see cref="AsyncLoad{T}.Completed"/> runs).</summary>
    public static AsyncLoad<GameObject> InstantiateAsync(string templateKey, Transform? parent = null)
    {
        var store = Store;
        return Start(store, templateKey, typeof(Template), template =>
        {
            if (parent != null && !parent.IsAlive)
            {
                throw new InvalidOperationException($"Cannot instantiate '{templateKey}': its parent was destroyed while it loaded.");
            }
            return ((Template)template).Instantiate(parent);
        });
    }

    /// <summary>Drops the cached asset (and parsed file) of <paramref name="key"/>; the next load reads it again. Objects made from it stay.</summary>
    public static bool Release(string key) => Store.Release(key);

    private static AsyncLoad<T> Start<T>(AssetStore store, string key, Type type, Func<object, T> use) where T : class
    {
        var load = new AsyncLoad<T>(key, read =>
        {
            store.FinishAll(read.Deps);
            var made = use(store.Finish(type, key, read.Asset));
            StartupTrace.Mark("asset made");
            return made;
        });
        GameHost.Current!.PendingLoads.Add(load);
        if (store.TryGetCached(type, key, out var cached))
        {
            load.Work.Done(new AssetRead(cached!, []), null);
            return load;
        }
        load.Work.RunOnPool(() =>
        {
            var deps = new List<(Type, string, object)>();
            var read = new AssetRead(store.Read(type, key, deps), deps);
            StartupTrace.Mark("asset read");
            return read;
        });
        return load;
    }
}
