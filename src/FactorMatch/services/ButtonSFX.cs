using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// Gives a button its click sound and shrinks it while the pointer is down. The press effect
/// ignores whether the button is interactable (a frozen panel's buttons still give); the sound
/// follows the button's click, which a non-interactable button does not raise.
/// </summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonSFX : Component, IPointerDownHandler, IPointerUpHandler
{
    private const string BubbleClip = "Assets/05.Audio Clip/pop.mp3";
    private const string WoodClip = "Assets/05.Audio Clip/SFX/Wood.wav";

    public ButtonSFXType SFXType = ButtonSFXType.none;

    /// <summary>Factor on the local scale while the pointer is down.</summary>
    public float Scale = 1f;

    private Button m_Button = null!;
    private Vector3 m_OriginalScale;

    protected override void Awake()
    {
        m_OriginalScale = transform.localScale;
        m_Button = GetComponent<Button>()!;
        m_Button.onClick.AddListener(OnClickListener);
    }

    public void OnClickListener()
    {
        switch (SFXType)
        {
            case ButtonSFXType.bubble:
                AudioManager.Instance.PlaySFX(BubbleClip);
                break;
            case ButtonSFXType.wood:
                AudioManager.Instance.PlaySFX(WoodClip);
                break;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => transform.localScale = m_OriginalScale * Scale;

    public void OnPointerUp(PointerEventData eventData) => transform.localScale = m_OriginalScale;
}
