namespace Engine;

/// <summary>
/// What the first screen will draw, learnt before any host exists (while the window opens), so
/// that its pictures can be decoded meanwhile. Reads and parses only, into a store of its own; a
/// file that cannot be read is left for the real load, which reports it.
/// </summary>
public static class AssetReadAhead
{
    /// <summary>On the thread pool: the files of the pictures that the scenes and templates at <paramref name="keys"/> show, nested templates included.</summary>
    public static Task<string[]> Pictures(string contentRoot, IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var root = Path.GetFullPath(contentRoot);
        return Task.Run(() =>
        {
            var store = new AssetStore(root);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var pictures = new List<string>();
            foreach (var key in keys)
            {
                try
                {
                    Collect(store, store.Compiled(key, []), seen, pictures);
                }
                catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
                {
                    // The load that needs the file says what is wrong with it.
                }
            }
            return pictures.ToArray();
        });
    }

    private static void Collect(AssetStore store, CompiledTemplate compiled, HashSet<string> seen, List<string> pictures)
    {
        foreach (var (type, key) in compiled.Assets)
        {
            if (!seen.Add(key))
            {
                continue;
            }
            if (type == typeof(Sprite))
            {
                // The same path the store gives the sprite, which is what the backend's decodes are kept by.
                pictures.Add(AssetKey.ResolveExisting(store.ContentRoot, key));
            }
            else if (type == typeof(Template))
            {
                Collect(store, store.Compiled(key, []), seen, pictures);
            }
        }
    }
}
