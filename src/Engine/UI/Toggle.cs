namespace Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    /// <summary>Drawn only while the toggle is on (a check mark).</summary>
    public Graphic? graphic;

    public GameEvent<bool> onValueChanged = new();

    /// <summary>Setting a new value invokes <see cref="onValueChanged"/>, once the toggle has woken: data setting it during a build notifies nobody.</summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (!awoken)
            {
                _isOn = value;
                return;
            }
            if (_isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    protected internal override void Update()
    {
        base.Update();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isOn = !isOn;
        }
    }

    private void ShowGraphic()
    {
        if (graphic != null)
        {
            graphic.enabled = _isOn;
        }
    }
}
