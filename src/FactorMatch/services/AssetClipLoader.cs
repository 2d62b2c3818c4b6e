using Engine;

namespace Match3;

/// <summary>
/// Loads clips through the host's <see cref="Assets"/>. A clip that cannot be loaded (bad key,
/// missing file, bad content) comes back as null with one log line, so a missing sound never takes
/// the frame loop down.
/// </summary>
internal sealed class AssetClipLoader : IAudioClipLoader
{
    public AudioClip? Load(string key)
    {
        try
        {
            return Assets.Load<AudioClip>(key);
        }
        catch (AssetException e)
        {
            LogFailure(key, e);
            return null;
        }
    }

    public void LoadAsync(string key, Action<AudioClip?> completed)
    {
        // A bad key or file fails on the worker, so it too is reported here.
        Assets.LoadAsync<AudioClip>(key).Completed += done =>
        {
            if (done.Status == AsyncLoadStatus.Failed)
            {
                LogFailure(key, done.Error);
            }
            completed(done.Result);
        };
    }

    // The host caches one clip per key and hands it to every load of that key, so a load that
    // lost the race holds nothing of its own to give back.
    public void Release(AudioClip? clip) { }

    private static void LogFailure(string key, Exception? e) => Debug.Log($"Audio clip '{key}' did not load: {e?.Message}");
}
