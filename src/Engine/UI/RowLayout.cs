namespace Engine;

/// <summary>
/// Lays <see cref="items"/> side by side along x, <see cref="spacing"/> apart, the row centred on
/// their anchors' reference point; an item that is not active takes no room, so the others close
/// up around the centre. Only the x of each item's anchored position is driven, y stays as the
/// data set it. Applied when enabled and every frame in <see cref="Update"/>, so an item shown or
/// hidden during a frame is in place before that frame is drawn or the next one is hit.
/// </summary>
public sealed class RowLayout : Component
{
    /// <summary>The laid-out rectangles, left to right; each is centred on its anchors (pivot x 0.5).</summary>
    public RectTransform[] items = [];

    /// <summary>Canvas units between two neighbouring items.</summary>
    public float spacing;

    protected internal override void OnEnable() => Arrange();

    protected internal override void Update() => Arrange();

    /// <summary>Places the active items now.</summary>
    public void Arrange()
    {
        var width = 0f;
        var count = 0;
        foreach (var item in items)
        {
            if (item.gameObject.activeSelf)
            {
                width += item.Size.X;
                count++;
            }
        }
        if (count == 0)
        {
            return;
        }
        var x = -0.5f * (width + (spacing * (count - 1)));
        foreach (var item in items)
        {
            if (!item.gameObject.activeSelf)
            {
                continue;
            }
            var w = item.Size.X;
            item.anchoredPosition = item.anchoredPosition with { X = x + (0.5f * w) };
            x += w + spacing;
        }
    }
}
