namespace Engine;

/// <summary>A set of root objects loaded together and replaced together.</summary>
public sealed class Scene(string name)
{
    private readonly List<GameObject> _roots = [];

    public string name { get; } = name;

    public IReadOnlyList<GameObject> roots => _roots;

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj)
    {
        // A new object starts as the last root and is usually parented at once: look there first.
        if (_roots.Count > 0 && _roots[^1] == obj)
        {
            _roots.RemoveAt(_roots.Count - 1);
            return;
        }
        _roots.Remove(obj);
    }

    internal int IndexOfRoot(GameObject obj) => _roots.IndexOf(obj);

    /// <summary>The root object with this name, or null.</summary>
    public GameObject? FindRoot(string rootName)
    {
        foreach (var r in _roots)
        {
            if (r.name == rootName && r.IsAlive)
            {
                return r;
            }
        }
        return null;
    }

    public override string ToString() => name;
}
