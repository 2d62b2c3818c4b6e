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

    /// <summary>The camera enabled first among those enabled now, or null.</summary>
    public static Camera? main
    {
        get
        {
            var cameras = World.Current.Cameras;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>View pixels per world unit.</summary>
    public float PixelsPerUnit => View.Height / (2f * orthographicSize);

    protected internal override void OnEnable() => gameObject.world.Cameras.Add(this);

    protected internal override void OnDisable() => gameObject.world.Cameras.Remove(this);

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
