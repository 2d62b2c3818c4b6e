using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A node of the scene hierarchy: a name, an active flag, a <see cref="Transform"/> (a
/// <see cref="RectTransform"/> for user-interface objects), ordered children and components.
/// A new object becomes a root of the active scene of <see cref="World.Current"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", bool isUI = false)
    {
        this.name = name;
        world = World.Current;
        transform = isUI ? new RectTransform() : new Transform();
        transform.gameObject = this;
        _components.Add(transform);
        transform.awoken = true;
        scene = world.ActiveScene;
        scene.AddRoot(this);
        world.OnObjectCreated();
    }

    public string name { get; set; }

    public Transform transform { get; }

    /// <summary>The rect transform of a user-interface object; throws for a world object.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' is not a user-interface object.");

    public Scene scene { get; private set; }

    internal World world { get; }

    internal bool destroyed;

    /// <summary>False once destroyed (at the end of the frame <see cref="Destroy"/> was called in).</summary>
    public bool IsAlive => !destroyed && !destroyRequested;

    internal bool destroyRequested;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var o = t.gameObject;
                if (!o._activeSelf || o.destroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public IReadOnlyList<Component> components => _components;

    /// <summary>
    /// Activates or deactivates this object. Turning an object on wakes every component below it
    /// that has not woken (Awake, then OnEnable) or re-enables it; turning it off calls OnDisable and
    /// stops its routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now == wasActive || world.IsBuilding)
        {
            return;
        }
        if (now)
        {
            world.Activate(this);
        }
        else
        {
            world.Deactivate(this);
        }
    }

    /// <summary>Adds a component, after any companions its class requires that are missing.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        CheckAddable(typeof(T));
        AddCompanions(typeof(T));
        return (T)Attach(new T());
    }

    /// <summary>Adds a component of a type the build registered (see <see cref="DataRegistry"/>), after its missing companions.</summary>
    public Component AddComponent(Type type)
    {
        CheckAddable(type);
        var create = DataRegistry.Find(type)?.Create
            ?? throw new ArgumentException($"'{type.Name}' is not a component type the build registered: a private nested class is not; make it internal.", nameof(type));
        AddCompanions(type);
        return Attach((Component)create());
    }

    private static void CheckAddable(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        }
    }

    private void AddCompanions(Type type)
    {
        foreach (var companion in ComponentTraits.Companions(type))
        {
            if (GetComponent(companion) == null)
            {
                AddComponent(companion);
            }
        }
    }

    private Component Attach(Component component)
    {
        component.gameObject = this;
        _components.Add(component);
        world.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MoveToScene(Scene target)
    {
        scene = target;
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.MoveToScene(target);
        }
    }

    /// <summary>Marks <paramref name="obj"/> for destruction at the end of the frame; it reports not alive at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj != null && obj.IsAlive)
        {
            obj.world.RequestDestroy(obj);
        }
    }

    /// <summary>Moves a root object (or the root above it) into the persistent scene that no scene change touches.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform;
        while (root.parent != null)
        {
            root = root.parent;
        }
        obj.world.MoveToPersistent(root.gameObject);
    }

    /// <summary>The first component of type T among loaded, active objects, in scene and hierarchy order.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => World.Current.FindFirst<T>();

    /// <summary>Every component of type T among loaded, active objects.</summary>
    public static List<T> FindObjectsByType<T>() where T : class
    {
        var list = new List<T>();
        World.Current.FindAll(list);
        return list;
    }

    public override string ToString() => name;
}
