using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// The one panel manager: owns the UI canvas, the stack of open panels, the cache of every panel
/// loaded so far (by asset key) and the back input. Made on first use and kept across scene loads.
/// Only one push runs at a time: a push asked for while another is loading is dropped.
/// </summary>
public sealed class UIManager : Component, EscapeInput.IGUIActions
{
    // One per host: hosts side by side (a monkey's, a balancing tool's) each keep their own stack.
    private static readonly HostLocal<UIManager> instance = new();

    /// <summary>Reference resolution of the canvas scaler: the portrait view.</summary>
    public static readonly Vector2 screenSize = new(1080f, 1920f);

    /// <summary>The canvas draws over the screen (screen-space overlay, the engine canvas's only mode).</summary>
    public static readonly int renderMode = 0;

    /// <summary>The canvas scales with the screen size (the engine canvas's only scaling).</summary>
    public static readonly int scaleMode = 1;

    public static readonly int sortingOrder = 1;

    private bool m_Opening;
    private RectTransform m_ViewNode = null!;
    private RectTransform m_CacheNode = null!;
    private Image m_Backdrop = null!;
    private readonly Stack<UIPanel> m_Stack = new(6);
    private readonly Dictionary<string, UIPanel> m_CacheDictionary = new(999);
    private EscapeInput m_EscapeInput = null!;

    // The push under way; only one runs at a time, so one set of fields and one delegate serve every push.
    private string m_PendingPath = "";
    private object? m_PendingArguments;
    private bool m_PendingCloseOther;
    private readonly Action m_CompletePush;

    public UIManager() => m_CompletePush = CompletePush;

    // Asked before the top panel on each back press; true when it used the press (a lifted tile dropped).
    private static readonly HostLocal<Func<bool>> s_backFirst = new();

    /// <summary>The current host's manager if one was made and is alive; makes none.</summary>
    internal static UIManager? Existing => instance.Value is { IsAlive: true } manager ? manager : null;

    /// <summary>Heard before the top panel on each back press; when it returns true the panel does not hear that press. One per host; null for none.</summary>
    internal static Func<bool>? BackFirst
    {
        get => s_backFirst.Value;
        set => s_backFirst.Value = value;
    }

    /// <summary>The current host's manager, made on first use in that host and kept across its scene loads.</summary>
    public static UIManager Instance
    {
        get
        {
            var manager = instance.Value;
            if (manager == null || !manager.IsAlive)
            {
                instance.Value = null;
                var obj = new GameObject("UI Manager(单例）", isUI: true);
                manager = obj.AddComponent<UIManager>();
                instance.Value = manager;
                DontDestroyOnLoad(obj);
            }
            return manager;
        }
    }

    /// <summary>True from an accepted push until it completes (or its panel fails to load).</summary>
    internal bool IsOpening => m_Opening;

    internal int StackCount => m_Stack.Count;

    /// <summary>The top of the stack, or null.</summary>
    internal UIPanel? Top => m_Stack.Count > 0 ? m_Stack.Peek() : null;

    internal RectTransform ViewNode => m_ViewNode;

    internal RectTransform CacheNode => m_CacheNode;

    internal bool IsCached(string path) => m_CacheDictionary.ContainsKey(path);

    /// <summary>The open panels, top first; for checks of the stack.</summary>
    internal Stack<UIPanel>.Enumerator StackedPanels() => m_Stack.GetEnumerator();

    /// <summary>Whether the current host has made its manager (without making one).</summary>
    internal static bool HasInstance => instance.Value is { IsAlive: true };

    /// <summary>
    /// The key of the panel that lies over a level as it starts: the one a scene loader on top is
    /// about to open, else the top panel's own; null with no panel open. For a replay to lay the same panel over the level.
    /// </summary>
    internal string? OverlayKey()
    {
        if (m_Stack.Count == 0)
        {
            return null;
        }
        var top = m_Stack.Peek();
        if (top is SceneLoaderPanel loader)
        {
            return loader.Destination;
        }
        foreach (var (key, panel) in m_CacheDictionary)
        {
            if (panel == top)
            {
                return key;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="panel"/> is one of the cached panels; for checks of the stack.</summary>
    internal bool Caches(UIPanel panel) => m_CacheDictionary.ContainsValue(panel);

    protected override void Awake()
    {
        if (EventSystem.current == null)
        {
            var events = new GameObject("Event System");
            events.AddComponent<EventSystem>();
            DontDestroyOnLoad(events);
        }
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.referenceResolution = screenSize;
        // Match the height alone: the screen height sets the scale.
        canvas.matchWidthOrHeight = 1f;
        // No orientation to set: the engine's view is portrait, letterboxed into any window.
        m_ViewNode = Node("View Node");
        m_CacheNode = Node("Cache Node");
        var backdrop = Node("Backdrop");
        m_Backdrop = backdrop.gameObject.AddComponent<Image>();
        m_Backdrop.color = new Color(0f, 0f, 0f, 0f);
        backdrop.gameObject.SetActive(false);
        m_EscapeInput = new EscapeInput();
        m_EscapeInput.GUI.SetCallbacks(this);
        m_EscapeInput.Enable();
    }

    private RectTransform Node(string nodeName)
    {
        var node = new GameObject(nodeName, isUI: true).rectTransform;
        node.anchorMin = Vector2.Zero;
        node.anchorMax = Vector2.One;
        node.sizeDelta = Vector2.Zero;
        node.SetParent(transform, worldPositionStays: false);
        return node;
    }

    /// <summary>
    /// Shows the panel of template <paramref name="path"/> on top, handing <paramref name="arguments"/>
    /// to its OnOpen; with <paramref name="CloseOther"/> every open panel is popped first. Dropped
    /// while another push is under way. Completes inside the call when the panel is cached, otherwise
    /// in a later frame. A template that fails to load costs one log line naming the key and leaves
    /// the stack as it was, its top unfrozen.
    /// </summary>
    public void Push(string path, object? arguments = null, bool CloseOther = false)
    {
        if (m_Opening)
        {
            return;
        }
        if (m_Stack.Count > 0)
        {
            m_Stack.Peek().SetFreeze(true);
        }
        m_Opening = true;
        m_PendingPath = path;
        m_PendingArguments = arguments;
        m_PendingCloseOther = CloseOther;
        LoadPanelAsync(path, m_CompletePush);
    }

    private void CompletePush()
    {
        var panel = m_CacheDictionary[m_PendingPath];
        var arguments = m_PendingArguments;
        var closeOther = m_PendingCloseOther;
        m_PendingArguments = null;
        if (m_Stack.Contains(panel))
        {
            m_Opening = false;
            return;
        }
        if (closeOther)
        {
            var n = m_Stack.Count;
            for (var i = 0; i < n; i++)
            {
                Pop();
            }
        }
        m_Stack.Push(panel);
        panel.transform.SetParent(m_ViewNode, worldPositionStays: false);
        panel.gameObject.SetActive(true);
        panel.SetFreeze(false);
        panel.OnOpen(arguments);
        StartupTrace.Mark("panel opened");
        m_Opening = false;
    }

    /// <summary>Makes sure the panel of <paramref name="path"/> is cached, then calls <paramref name="callBack"/> (at once when it is).</summary>
    internal void LoadPanelAsync(string path, Action callBack)
    {
        if (m_CacheDictionary.TryGetValue(path, out var cached))
        {
            if (cached.IsAlive)
            {
                callBack();
                return;
            }
            m_CacheDictionary.Remove(path);
        }
        Instantiate(path, callBack);
    }

    // Apart from LoadPanelAsync: a lambda there would make its captured parameters a heap object on
    // every call, the cached path included.
    private void Instantiate(string path, Action callBack)
    {
        Assets.InstantiateAsync(path).Completed += load =>
        {
            if (load.Status != AsyncLoadStatus.Succeeded)
            {
                LoadFailed(path, Debug.ToOneLine(load.Error?.Message));
                return;
            }
            var root = load.Result!;
            var panel = root.GetComponent<UIPanel>();
            if (panel == null)
            {
                GameObject.Destroy(root);
                LoadFailed(path, "its root carries no UIPanel");
                return;
            }
            m_CacheDictionary[path] = panel;
            panel.OnCreat();
            callBack();
        };
    }

    // The push that waited for this template will never complete: let the next one in and give the
    // frozen top back its input, so a bad template cannot lock every screen.
    private void LoadFailed(string path, string reason)
    {
        Debug.LogError($"UIManager: panel '{path}' did not load: {reason}");
        m_Opening = false;
        m_PendingArguments = null;
        if (m_Stack.Count > 0)
        {
            m_Stack.Peek().SetFreeze(false);
        }
    }

    /// <summary>Closes the top panel: OnClose, deactivated, moved under the cache node, OnRecycle; then the new top is unfrozen. Acts during a pending push too.</summary>
    public void Pop()
    {
        if (m_Stack.Count == 0)
        {
            return;
        }
        var panel = m_Stack.Pop();
        panel.OnClose();
        panel.gameObject.SetActive(false);
        panel.transform.SetParent(m_CacheNode, worldPositionStays: false);
        panel.OnRecycle();
        if (m_Stack.Count > 0)
        {
            m_Stack.Peek().SetFreeze(false);
        }
    }

    /// <summary>The back action: on the started phase only, the unfrozen top panel hears OnClickEscape.</summary>
    public void OnBack(InputAction.CallbackContext context)
    {
        if (!context.started || (s_backFirst.Value is { } first && first()) || m_Stack.Count == 0)
        {
            return;
        }
        var top = m_Stack.Peek();
        if (!top.IsFreeze)
        {
            top.OnClickEscape();
        }
    }
}
