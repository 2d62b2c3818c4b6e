namespace Engine;

/// <summary>
/// What the first screen will draw, learnt before any host exists (while the window opens), so
/// that its pictures can be decoded and its text rasterised before it first shows. Reads and parses only, into
/// a store of its own; a file that cannot be read is left for the real load, which reports it.
/// </summary>
public static class AssetReadAhead
{
    /// <summary>
    /// On the thread pool: the picture files and the texts that the scenes and templates at
    /// <paramref name="keys"/> show, nested templates included. Texts as their data writes them: a
    /// text a component sets in code is not known here.
    /// </summary>
    public static Task<AssetsAhead> FirstScreen(string contentRoot, IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var root = Path.GetFullPath(contentRoot);
        return Task.Run(() =>
        {
            var store = new AssetStore(root);
            var found = new Found();
            foreach (var key in keys)
            {
                try
                {
                    Collect(store, store.Compiled(key, []), found);
                }
                catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
                {
                    // The load that needs the file says what is wrong with it.
                }
            }
            return found.Result();
        });
    }

    private static void Collect(AssetStore store, CompiledTemplate compiled, Found found)
    {
        foreach (var node in compiled.Nodes)
        {
            foreach (var component in node.components)
            {
                if (component.type == typeof(Text))
                {
                    found.AddText(store, component);
                }
            }
        }
        foreach (var (type, key) in compiled.Assets)
        {
            if (!found.seen.Add(key))
            {
                continue;
            }
            if (type == typeof(Sprite))
            {
                // The same path the store gives the sprite, which is what the backend's decodes are kept by.
                found.pictures.Add(AssetKey.ResolveExisting(store.ContentRoot, key));
            }
            else if (type == typeof(Template))
            {
                Collect(store, store.Compiled(key, []), found);
            }
        }
    }

    private sealed class Found
    {
        public readonly HashSet<string> seen = new(StringComparer.Ordinal);
        public readonly List<string> pictures = [];

        // By font file (the empty key: the default font): its characters and sizes. Sets, sorted once
        // at the end: a sorted set of ints is code a precompiled build still has to JIT at start-up.
        private readonly Dictionary<string, (HashSet<int> codepoints, HashSet<float> sizes)> _texts = new(StringComparer.Ordinal);

        public void AddText(AssetStore store, ComponentPlan text)
        {
            string value = "", font = "";
            var size = Text.DefaultFontSize;
            foreach (var f in text.fields)
            {
                switch (f.member.Name, f.value)
                {
                    case ("text", ConstantPlan { Value: string s }):
                        value = s;
                        break;
                    case ("fontSize", ConstantPlan { Value: float px }):
                        size = px;
                        break;
                    case ("font", AssetPlan asset):
                        // As the store gives the font its path, which is what the backend's faces are kept by.
                        font = AssetKey.ResolveExisting(store.ContentRoot, asset.Key);
                        break;
                }
            }
            if (!_texts.TryGetValue(font, out var entry))
            {
                _texts[font] = entry = ([], []);
            }
            foreach (var rune in value.EnumerateRunes())
            {
                if (rune.Value > ' ')
                {
                    entry.codepoints.Add(rune.Value);
                }
            }
            if (size > 0f)
            {
                entry.sizes.Add(size);
            }
        }

        public AssetsAhead Result() => new(
            [.. pictures],
            [.. _texts.Select(t => new TextAhead(t.Key.Length == 0 ? null : t.Key, Sorted(t.Value.codepoints), Sorted(t.Value.sizes)))]);

        private static T[] Sorted<T>(HashSet<T> set)
        {
            var array = set.ToArray();
            Array.Sort(array);
            return array;
        }
    }
}
