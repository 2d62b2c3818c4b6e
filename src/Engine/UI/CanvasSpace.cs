using System.Numerics;

namespace Engine;

/// <summary>
/// Canvas space is y up with its origin at the centre of the view, in view pixels (the canvas
/// scale factor is 1 for the fixed portrait view). View space is y down from the top-left corner.
/// </summary>
public static class CanvasSpace
{
    public static Vector2 FromView(Vector2 view) => new(view.X - (View.Width / 2f), (View.Height / 2f) - view.Y);

    public static Vector2 ToView(Vector2 canvas) => new(canvas.X + (View.Width / 2f), (View.Height / 2f) - canvas.Y);
}
