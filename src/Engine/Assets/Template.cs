using System.Numerics;

namespace Engine;

/// <summary>
/// A piece of scene that can be made again and again: a template file, or for tests a builder
/// function. Instantiating builds a fresh object tree and wakes it (Awake, then OnEnable, parents
/// before children) before the call returns.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> _build;

    /// <param name="key">The asset key, or a name for a template made in code.</param>
    /// <param name="build">Makes the tree under the given parent; it runs while waking is held back.</param>
    public Template(string key, Func<Transform?, GameObject> build)
    {
        this.key = key;
        _build = build;
    }

    public string key { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null);

    /// <summary>Makes the tree at world <paramref name="position"/> (unrotated) under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Vector3 position, Transform? parent = null) => Instantiate(parent, position);

    private GameObject Instantiate(Transform? parent, Vector3? position)
    {
        var world = World.Current;
        world.BeginBuild();
        GameObject root;
        try
        {
            root = _build(parent);
            if (root.transform.parent != parent)
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }
            if (position is { } p)
            {
                root.transform.position = p;
            }
        }
        finally
        {
            world.EndBuild(null);
        }
        if (!world.IsBuilding && root.activeInHierarchy)
        {
            world.Activate(root);
        }
        return root;
    }

    public override string ToString() => key;
}
