using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// A small dialog that unfolds to show a level's name (第n关) with start and close; start loads the
/// level behind the scene loader and then opens the battle overlay. Opened with the level number.
/// </summary>
public sealed class LevelPreView : UIPanel
{
    [SerializeField, Required] private RectTransform m_Content = null!;
    private Vector2 m_Content_Expand_SizeDelta;
    private Vector2 m_Content_Collapse_SizeDelta;
    private readonly float m_Anime_Duration;
    [SerializeField, Required] private Button m_CloseButton = null!;

    [Required]
    public Text m_LevelName = null!;

    /// <summary>The template's description; nothing here changes it.</summary>
    [Required]
    public Text m_LevelDescription = null!;

    [Required]
    public Button m_StartButton = null!;

    // The offer is class-wide within a host; hosts side by side each keep their own.
    private static readonly HostLocal<Arg_SceneLoaderPanel> s_Offer = new();

    private static Arg_SceneLoaderPanel arg0 => s_Offer.Value ?? (s_Offer.Value = new("Level1", PanelKeys.Battle));

    private static string levelName
    {
        get => arg0.SceneName;
        set => arg0.SceneName = value;
    }

    private bool m_DoingAnime;

    private readonly Action m_Close;
    private readonly Action m_Start;
    private Action? m_AfterCollapse;
    private readonly Action m_CollapseDone;

    public LevelPreView()
    {
        m_Anime_Duration = 0.15f;
        m_Close = Close;
        m_Start = OnButtonPress;
        m_CollapseDone = CollapseDone;
    }

    /// <summary>The scene the start button loads.</summary>
    internal static string LevelName => levelName;

    internal RectTransform Content => m_Content;

    internal Button CloseButton => m_CloseButton;

    public override void OnCreat()
    {
        m_Content_Expand_SizeDelta = m_Content.sizeDelta;
        m_Content_Collapse_SizeDelta = new Vector2(m_Content_Expand_SizeDelta.X, 0f);
        m_CloseButton.onClick.AddListener(m_Close);
        m_StartButton.onClick.AddListener(m_Start);
    }

    public override void OnOpen(object? arguments)
    {
        var t = arguments?.ToString() ?? "";
        m_LevelName.text = "第" + t + "关";
        levelName = "Level" + t;
        m_Content.sizeDelta = m_Content_Collapse_SizeDelta;
        m_Content.TweenSizeDelta(m_Content_Expand_SizeDelta, m_Anime_Duration).SetEase(Ease.Linear);
        SetFreeze(false);
    }

    public override void OnRecycle()
    {
        m_LevelName.text = "";
        m_CloseButton.gameObject.SetActive(true);
    }

    public override void OnClickEscape() => Collapse(null);

    private void Close() => Collapse(null);

    /// <summary>Folds the dialog away and pops it, then runs <paramref name="CallBack"/>; a request while folding is ignored.</summary>
    private void Collapse(Action? CallBack)
    {
        if (m_DoingAnime)
        {
            return;
        }
        m_DoingAnime = true;
        SetFreeze(true);
        m_AfterCollapse = CallBack;
        m_Content.TweenSizeDelta(m_Content_Collapse_SizeDelta, m_Anime_Duration).SetEase(Ease.Linear).OnComplete(m_CollapseDone);
    }

    private void CollapseDone()
    {
        m_DoingAnime = false;
        UIManager.Instance.Pop();
        var after = m_AfterCollapse;
        m_AfterCollapse = null;
        after?.Invoke();
    }

    public void OnButtonPress() => UIManager.Instance.Push(PanelKeys.SceneLoader, arg0, true);
}
