using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below its
/// position, across the whole portrait view. Maps world points to view pixels and back.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.1f, 0.1f, 0.15f);

    /// <summary>The first enabled camera of the loaded scenes, or null.</summary>
    public static Camera? main => GameObject.FindFirstObjectByType<Camera>();

    /// <summary>View pixels per world unit.</summary>
    public float PixelsPerUnit => View.Height / (2f * orthographicSize);

    public Vector2 WorldToView(Vector3 world)
    {
        var c = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector2((View.Width / 2f) + ((world.X - c.X) * ppu), (View.Height / 2f) - ((world.Y - c.Y) * ppu));
    }

    public Vector3 ViewToWorld(Vector2 view)
    {
        var c = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + ((view.X - (View.Width / 2f)) / ppu), c.Y - ((view.Y - (View.Height / 2f)) / ppu), 0f);
    }
}
