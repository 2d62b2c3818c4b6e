using System.Numerics;
using Engine;

namespace Match3;

/// <summary>The description of the game: its content unfolds when the screen opens and folds away before its close button pops it.</summary>
public sealed class ProjectDescriptionPanel : UIPanel
{
    [SerializeField, Required] private RectTransform m_Content = null!;
    private Vector2 m_Content_Expand_SizeDelta;
    private Vector2 m_Content_Collapse_SizeDelta;
    private readonly float m_Anime_Duration;
    [SerializeField, Required] private Button m_CloseButton = null!;

    private readonly Action m_Pop;

    public ProjectDescriptionPanel()
    {
        m_Anime_Duration = 0.15f;
        m_Pop = Pop;
    }

    internal RectTransform Content => m_Content;

    internal Button CloseButton => m_CloseButton;

    public override void OnCreat()
    {
        m_Content_Expand_SizeDelta = m_Content.sizeDelta;
        m_Content_Collapse_SizeDelta = new Vector2(m_Content_Expand_SizeDelta.X, 0f);
        m_CloseButton.onClick.AddListener(Close);
    }

    public override void OnOpen(object? arguments)
    {
        m_Content.sizeDelta = m_Content_Collapse_SizeDelta;
        m_Content.TweenSizeDelta(m_Content_Expand_SizeDelta, m_Anime_Duration).SetEase(Ease.Linear);
        SetFreeze(false);
    }

    /// <summary>Folds the content, then pops; a second tap meets a frozen panel.</summary>
    public void Close()
    {
        SetFreeze(true);
        m_Content.TweenSizeDelta(m_Content_Collapse_SizeDelta, m_Anime_Duration).SetEase(Ease.Linear).OnComplete(m_Pop);
    }

    private static void Pop() => UIManager.Instance.Pop();
}
