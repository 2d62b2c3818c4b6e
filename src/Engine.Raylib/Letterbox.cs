using System.Numerics;

namespace Engine;

/// <summary>
/// The portrait view fitted into a window: one uniform scale, centred, bars on the two sides that
/// are left over. Maps window pixels to view pixels and back.
/// </summary>
public readonly record struct Letterbox(float scale, float offsetX, float offsetY, int windowWidth, int windowHeight)
{
    /// <summary>The fit of the view into a window of this size (at least one pixel each way).</summary>
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / View.Width, h / View.Height);
        return new Letterbox(scale, (w - (View.Width * scale)) / 2f, (h - (View.Height * scale)) / 2f, w, h);
    }

    /// <summary>The view's rectangle in window pixels: x, y, width, height.</summary>
    public RectF ViewRect => new(offsetX, offsetY, View.Width * scale, View.Height * scale);

    public Vector2 WindowToView(Vector2 window) => new((window.X - offsetX) / scale, (window.Y - offsetY) / scale);

    public Vector2 ViewToWindow(Vector2 view) => new(offsetX + (view.X * scale), offsetY + (view.Y * scale));
}
