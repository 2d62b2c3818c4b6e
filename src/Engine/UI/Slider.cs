using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal slider over its own rectangle, left to right: a press or a drag sets the value
/// under the pointer. <see cref="fillRect"/> is stretched from the left edge to the value and
/// <see cref="handleRect"/> is anchored at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float minValue;

    public float maxValue = 1f;

    /// <summary>Values snap to whole numbers.</summary>
    public bool wholeNumbers;

    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public GameEvent<float> onValueChanged = new();

    /// <summary>
    /// Clamped to the range (and rounded for whole numbers); a change invokes <see cref="onValueChanged"/>.
    /// Before the slider wakes the value is kept as given and fitted to the range on waking, without
    /// notifying, so data may set it before or after the range.
    /// </summary>
    public float value
    {
        get => _value;
        set
        {
            if (!awoken)
            {
                _value = value;
                return;
            }
            var v = Clamp(value);
            if (v == _value)
            {
                return;
            }
            _value = v;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v)
    {
        _value = Clamp(v);
        UpdateVisuals();
    }

    protected internal override void Awake()
    {
        base.Awake();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    protected internal override void Update()
    {
        base.Update();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    private void SetFromPointer(Vector2 viewPoint)
    {
        if (!IsInteractable() || transform is not RectTransform rt)
        {
            return;
        }
        var r = rt.WorldRect;
        if (r.width <= 0f)
        {
            return;
        }
        normalizedValue = (CanvasSpace.FromView(viewPoint).X - r.x) / r.width;
    }

    private float Clamp(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}
