namespace Engine;

/// <summary>
/// What a backend draws this frame, gathered without allocating: the world's sprite renderers and
/// text labels of the loaded scenes in drawing order (sorting order; within one order, sprites
/// before labels, then hierarchy order), and the active canvases lowest order first.
/// </summary>
internal sealed class DrawList
{
    private Item[] _items = new Item[256];

    public int Count { get; private set; }

    public List<Canvas> Canvases { get; } = new(16);

    public Component At(int index) => _items[index].component;

    public Camera? Camera { get; private set; }

    public void Gather(World world)
    {
        Count = 0;
        Camera = null;
        Walk(world.ActiveScene);
        Walk(world.PersistentScene);
        SortStable();
        Canvas.GetSorted(Canvases);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsAlive && root.activeSelf && root.transform is not RectTransform)
            {
                Visit(root.transform);
            }
        }
    }

    private void Visit(Transform t)
    {
        var obj = t.gameObject;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { enabled: true } s when s.sprite != null:
                    Add(s, ((long)s.sortingOrder * 2) + 0);
                    break;
                case TextMesh { enabled: true } m when m.text.Length > 0:
                    Add(m, ((long)m.sortingOrder * 2) + 1);
                    break;
                case Camera { enabled: true } c when Camera == null:
                    Camera = c;
                    break;
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf && child.gameObject.IsAlive)
            {
                Visit(child);
            }
        }
    }

    private void Add(Component c, long key)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }
        _items[Count] = new Item(c, key);
        Count++;
    }

    /// <summary>
    /// Insertion sort: stable, allocation-free (the framework sorts wrap a comparer in a delegate),
    /// and close to linear on the nearly sorted lists a hierarchy walk gives.
    /// </summary>
    private void SortStable()
    {
        for (var i = 1; i < Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].key > item.key)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private readonly record struct Item(Component component, long key);
}
