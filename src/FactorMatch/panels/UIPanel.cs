using Engine;

namespace Match3;

/// <summary>
/// The base of every screen and dialog: a component on the root of a panel template. The panel
/// manager alone drives the life-cycle, in this order: <see cref="OnCreat"/> once per instance;
/// then per opening <see cref="OnOpen"/> (the panel is the unfrozen top, active under the view
/// node); per closing <see cref="OnClose"/>, deactivation and the move under the cache node,
/// <see cref="OnRecycle"/>. <see cref="OnClickEscape"/> reaches only an unfrozen top.
/// </summary>
[RequireComponent(typeof(CanvasGroup))]
public abstract class UIPanel : Component
{
    private bool m_IsFreeze;
    private CanvasGroup? m_CanvasGroup;

    /// <summary>The display group on the panel's own object, looked up again when the cached one is gone.</summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (m_CanvasGroup is not { IsAlive: true })
            {
                m_CanvasGroup = GetComponent<CanvasGroup>();
            }
            return m_CanvasGroup!;
        }
    }

    public bool IsFreeze => m_IsFreeze;

    /// <summary>
    /// Freezes or unfreezes: only the display group's interactable flag changes (the panel stays
    /// visible and still catches presses), then <see cref="OnFreeze"/> or <see cref="OnUnfreeze"/>
    /// runs. Setting the state the panel already has does nothing at all.
    /// </summary>
    public void SetFreeze(bool value)
    {
        if (value == m_IsFreeze)
        {
            return;
        }
        m_IsFreeze = value;
        CanvasGroup.interactable = !value;
        if (value)
        {
            OnFreeze();
        }
        else
        {
            OnUnfreeze();
        }
    }

    /// <summary>Once per instance, right after the template was instantiated and cached.</summary>
    public virtual void OnCreat() { }

    /// <summary>At the end of every push that shows the panel; <paramref name="arguments"/> is what the caller handed to the push.</summary>
    public virtual void OnOpen(object? arguments) { }

    /// <summary>First step of every pop of the panel.</summary>
    public virtual void OnClose() { }

    /// <summary>Last step of every pop, once the panel is inactive under the cache node.</summary>
    public virtual void OnRecycle() { }

    /// <summary>The back key went down while this panel was the unfrozen top.</summary>
    public virtual void OnClickEscape() { }

    protected virtual void OnFreeze() { }

    protected virtual void OnUnfreeze() { }

    /// <summary>Destroys the panel's object at the end of the frame; the manager loads the template afresh on its next push.</summary>
    public virtual void Destroy() => Destroy(gameObject);
}
