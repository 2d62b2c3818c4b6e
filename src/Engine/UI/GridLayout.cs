using System.Numerics;

namespace Engine;

/// <summary>
/// Lays this object's children out in rows of <see cref="columns"/>, left to right and top down,
/// <see cref="step"/> apart centre to centre, the whole grid centred on the anchors' reference point;
/// the last row is centred too when it is short. Only the children's anchored positions are driven.
/// Applied when enabled, so children made from data stand in place before the first frame draws.
/// </summary>
public sealed class GridLayout : Component
{
    public int columns = 1;

    /// <summary>Canvas units from one cell's centre to the next one's, across and down.</summary>
    public Vector2 step;

    protected internal override void OnEnable() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var count = transform.childCount;
        if (count == 0 || columns < 1)
        {
            return;
        }
        var rows = (count + columns - 1) / columns;
        var top = 0.5f * (rows - 1) * step.Y;
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, count - (row * columns));
            var x = ((i % columns) - (0.5f * (inRow - 1))) * step.X;
            var child = transform.GetChild(i) as RectTransform
                ?? throw new InvalidOperationException($"GridLayout '{name}': child '{transform.GetChild(i).gameObject.name}' is not a UI object");
            child.anchoredPosition = new Vector2(x, top - (row * step.Y));
        }
    }
}
