using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// What the two message dialogs share: a box over a dimming backdrop that pops in (the box grows
/// from nothing while the backdrop fades in), takes a choice, shrinks and fades out, takes itself
/// off the stack and only then runs the chosen action. Frozen while it animates, so clicks and the
/// back key arrive only while it is fully open.
/// </summary>
public abstract class MessagePanelBase : UIPanel
{
    [SerializeField, Required] private protected Text m_Text = null!;
    [SerializeField, Required] private protected Button m_Cancel = null!;
    [SerializeField, Required] private protected Button m_Confirm = null!;
    [SerializeField, Required] private protected GameObject m_Content = null!;
    [SerializeField, Required] private protected Image m_Background = null!;
    private protected float m_Duration;
    private protected float m_ExpandAlpha;
    private protected Action? m_ConfirmCallBack;
    private protected Action? m_CancelCallBack;
    private protected bool m_DoingAnime;

    // The action of the closing under way, run after the pop; one closing at a time.
    private Action? m_AfterCollapse;
    private readonly Action m_ExpandDone;
    private readonly Action m_CollapseDone;

    private protected MessagePanelBase()
    {
        m_Duration = 0.15f;
        m_ExpandDone = ExpandDone;
        m_CollapseDone = CollapseDone;
    }

    /// <summary>True while the opening or the closing animation runs.</summary>
    internal bool DoingAnime => m_DoingAnime;

    internal Text MessageText => m_Text;

    internal Button CancelButton => m_Cancel;

    internal Button ConfirmButton => m_Confirm;

    internal GameObject Content => m_Content;

    internal Image Backdrop => m_Background;

    public override void OnCreat()
    {
        m_Cancel.onClick.AddListener(ClickListener_Cancel);
        m_Confirm.onClick.AddListener(ClickListener_Confirm);
        var color = m_Background.color;
        m_ExpandAlpha = color.a;
        m_Background.color = color.WithAlpha(0f);
        m_Content.transform.localScale = Vector3.Zero;
    }

    /// <summary>Pops the dialog in; ignored while an animation runs.</summary>
    public void Expand()
    {
        if (m_DoingAnime)
        {
            return;
        }
        m_DoingAnime = true;
        SetFreeze(true);
        m_Content.transform.TweenScale(Vector3.One, m_Duration).SetEase(Ease.Linear);
        m_Background.TweenAlpha(m_ExpandAlpha, m_Duration).SetEase(Ease.Linear).OnComplete(m_ExpandDone);
    }

    private void ExpandDone()
    {
        m_DoingAnime = false;
        SetFreeze(false);
    }

    /// <summary>Shrinks the dialog away, pops it, then runs <paramref name="action"/>; ignored (the action is not run) while an animation runs.</summary>
    public void Collapse(Action? action)
    {
        if (m_DoingAnime)
        {
            return;
        }
        m_DoingAnime = true;
        SetFreeze(true);
        m_AfterCollapse = action;
        m_Content.transform.TweenScale(Vector3.Zero, m_Duration).SetEase(Ease.Linear);
        m_Background.TweenAlpha(0f, m_Duration).SetEase(Ease.Linear).OnComplete(m_CollapseDone);
    }

    private void CollapseDone()
    {
        m_DoingAnime = false;
        var action = m_AfterCollapse;
        m_AfterCollapse = null;
        UIManager.Instance.Pop();
        action?.Invoke();
    }

    public abstract void ClickListener_Confirm();

    public void ClickListener_Cancel() => Collapse(m_CancelCallBack);

    /// <summary>The back key closes the dialog like cancel, also when the cancel button is hidden.</summary>
    public override void OnClickEscape() => Collapse(m_CancelCallBack);

    public override void OnRecycle()
    {
        m_Text.text = "";
        m_Cancel.gameObject.SetActive(true);
        m_ConfirmCallBack = null;
    }
}
