using System.Collections;
using Engine;

namespace Match3;

/// <summary>
/// Stands in front of the screen while one scene replaces another: fades in, loads the scene of
/// its <see cref="Arg_SceneLoaderPanel"/> with activation held back while its slider shows the
/// progress, lets the scene in once it is loaded and at least <see cref="MinLoadSeconds"/> have
/// passed, fades out once the scene is active, and then pushes the named panel with close-others,
/// which closes the loader too. A scene that cannot load costs one log line and lands the player
/// on the title in "Main" (or, when "Main" itself fails, on the title over the scene there is).
/// </summary>
public sealed class SceneLoaderPanel : UIPanel
{
    /// <summary>The shortest time from the start of a load to the scene's activation.</summary>
    public const float MinLoadSeconds = 0.1f;

    private const string FallbackScene = "Main";

    private static readonly Arg_SceneLoaderPanel s_Fallback = new(FallbackScene, PanelKeys.Title);

    [SerializeField, Required] private Image m_Curtain = null!;
    [SerializeField, Required] private Slider m_Progress = null!;
    private float m_AnimeDuration;
    private Arg_SceneLoaderPanel? m_Arg;

    private readonly Action m_StartStep;
    private readonly Action m_PushTarget;
    private readonly Action<SceneLoadOperation> m_LoadCompleted;
    private Coroutine? m_Routine;
    private Tween? m_Fade;
    private SceneLoadOperation? m_Operation;

    public SceneLoaderPanel()
    {
        m_StartStep = StartStep;
        m_PushTarget = PushTarget;
        m_LoadCompleted = LoadCompleted;
    }

    /// <summary>The curtain the template draws behind the progress; nothing here changes it.</summary>
    internal Image Curtain => m_Curtain;

    /// <summary>The panel this loader opens once its scene is in; null when it has no destination.</summary>
    internal string? Destination => m_Arg?.UIPanelName;

    internal Slider Progress => m_Progress;

    public override void OnOpen(object? arguments)
    {
        m_Arg = arguments as Arg_SceneLoaderPanel;
        CanvasGroup.alpha = 0f;
        m_Fade = CanvasGroup.TweenAlpha(1f, m_AnimeDuration).SetEase(Ease.Linear).OnComplete(m_StartStep);
    }

    /// <summary>
    /// Closed at any step, the loader leaves nothing behind: its fade is stopped (a fade-in ending
    /// later would pop whatever panel is on top by then), and a load it still holds back is cancelled,
    /// since nobody would let it in and every later scene load would queue behind it.
    /// </summary>
    public override void OnClose()
    {
        m_Arg = null;
        m_Fade?.Kill();
        m_Fade = null;
        if (m_Routine != null)
        {
            StopCoroutine(m_Routine);
            m_Routine = null;
        }
        if (m_Operation is { isDone: false } operation)
        {
            operation.completed -= m_LoadCompleted;
            operation.Cancel();
        }
        m_Operation = null;
    }

    private void StartStep()
    {
        m_Fade = null;
        if (m_Arg == null)
        {
            Debug.Log("Arg is null");
            UIManager.Instance.Pop();
            return;
        }
        m_Routine = StartCoroutine(LoadScene());
    }

    /// <summary>The loading routine: progress each frame, then activation once loaded and the floor has passed.</summary>
    public IEnumerator LoadScene()
    {
        var minTime = Time.time + MinLoadSeconds;
        SceneLoadOperation operation;
        try
        {
            operation = SceneManager.LoadSceneAsync(m_Arg!.SceneName);
        }
        catch (AssetException e)
        {
            // An unknown name throws before anything loads; there is no operation to wait for.
            Fail(e.Message);
            yield break;
        }
        operation.allowSceneActivation = false;
        m_Operation = operation;
        operation.completed += m_LoadCompleted;
        yield return null;
        while (true)
        {
            m_Progress.value = Math.Clamp(operation.progress / 0.9f, 0f, 1f);
            if (operation.progress >= 0.9f)
            {
                break;
            }
            yield return null;
        }
        while (Time.time < minTime)
        {
            yield return null;
        }
        operation.allowSceneActivation = true;
        m_Routine = null;
    }

    private void LoadCompleted(SceneLoadOperation operation)
    {
        m_Operation = null;
        if (operation.error != null)
        {
            if (m_Routine != null)
            {
                StopCoroutine(m_Routine);
                m_Routine = null;
            }
            Fail(operation.error.Message);
            return;
        }
        m_Fade = CanvasGroup.TweenAlpha(0f, m_AnimeDuration).SetEase(Ease.Linear).OnComplete(m_PushTarget);
    }

    private void PushTarget()
    {
        m_Fade = null;
        // Closed before its fade-out ended (a push with close-others came first): that push decided where the player goes.
        if (m_Arg == null)
        {
            return;
        }
        var target = m_Arg.UIPanelName;
        UIManager.Instance.Push(target, null, true);
        m_Arg = null;
    }

    // The player must not be left before a loader that waits for nothing: go to the title in
    // "Main", or, when "Main" is what failed, open the title over whatever scene is there.
    private void Fail(string why)
    {
        var failed = m_Arg!.SceneName;
        Debug.LogError($"SceneLoaderPanel: scene '{failed}' did not load ({Debug.ToOneLine(why)}); going to the title");
        if (failed != FallbackScene)
        {
            m_Arg = s_Fallback;
            m_Routine = StartCoroutine(LoadScene());
            return;
        }
        m_Arg = null;
        CanvasGroup.alpha = 0f;
        UIManager.Instance.Push(PanelKeys.Title, null, true);
    }
}
