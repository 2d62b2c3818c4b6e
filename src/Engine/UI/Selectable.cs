namespace Engine;

/// <summary>
/// A widget the pointer works: it tints its <see cref="targetGraphic"/> by state (normal,
/// highlighted under the pointer, pressed, disabled) and does nothing while it, or a display
/// group above it, is not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; the image on this object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    /// <summary>Interactable itself and under display groups that all are.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(transform);

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void Update()
    {
        if (targetGraphic != null)
        {
            targetGraphic.tint = !IsInteractable() ? disabledColor
                : isPointerDown ? pressedColor
                : isPointerInside ? highlightedColor
                : normalColor;
        }
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = IsInteractable();

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
}
