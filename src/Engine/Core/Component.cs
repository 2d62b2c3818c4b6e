using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour on a <see cref="GameObject"/>. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added to an object that is active in the
/// hierarchy, or at that object's first activation. Instantiating a template wakes its whole tree
/// inside the call, parents before children, components in their order.</item>
/// <item><see cref="OnEnable"/> right after <see cref="Awake"/> and on every later activation.</item>
/// <item><see cref="Start"/> once, before the component's first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> every frame while enabled and active, in creation order.</item>
/// <item><see cref="OnDisable"/> on deactivation, on disabling and before destruction.</item>
/// <item><see cref="OnDestroy"/> once, when the object is destroyed at the end of the frame
/// (children first), and only for components that were awoken.</item>
/// </list>
/// Timed routines started by a component stop when its object is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;
    internal bool destroyed;
    internal int routineCount;

    /// <summary>The object this component is on; set before <see cref="Awake"/>.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>Whether the component is alive: not destroyed and on a live object.</summary>
    public bool IsAlive => !destroyed && gameObject is { IsAlive: true };

    /// <summary>Disabled components get no <see cref="Update"/>; toggling calls OnEnable / OnDisable when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (gameObject != null && gameObject.activeInHierarchy && awoken)
            {
                if (value)
                {
                    gameObject.world.CallEnable(this);
                }
                else
                {
                    gameObject.world.CallDisable(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && awoken;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs <paramref name="routine"/> up to its first wait inside this call, then once per frame phase.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.world.Routines.Start(this, routine);

    /// <summary>
    /// Stops the routine of <paramref name="handle"/> (when it runs) and runs <paramref name="routine"/>
    /// on that same handle, as <see cref="StartCoroutine"/> would: a routine restarted again and again
    /// (a glide, a fill) costs no new handle. A null handle, or one of another component, starts a new one.
    /// The handle must be the caller's own: whoever else holds it now holds the new routine.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? handle, IEnumerator routine) => gameObject.world.Routines.Restart(this, handle, routine);

    /// <summary>A finished handle of this component's, for <see cref="RestartCoroutine"/>: made while the object is built, so that the first run allocates nothing either.</summary>
    public Coroutine ReserveCoroutine() => new(this);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null)
        {
            gameObject.world.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => gameObject.world.Routines.StopAll(this);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null)
        {
            component.gameObject.world.DestroyComponent(component);
        }
    }

    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}
