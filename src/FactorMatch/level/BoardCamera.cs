using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// Fits a level's camera to its board before the first frame: the board's frame spans
/// <see cref="widthShare"/> of the view's width whatever its cell count, and sits in the middle of
/// the band between the HUD (<see cref="top"/>) and the bottom margin; a board too tall for that
/// band is fitted to its height instead. Tiles, their digits and the board's effects grow and
/// shrink with it, so a small board reads as well as a large one.
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class BoardCamera : Component
{
    public BoardFrame frame = null!;

    /// <summary>Share of the view's width the frame spans.</summary>
    public float widthShare = 0.9f;

    /// <summary>View pixels kept clear above the board (the HUD and the overlay's menu button) and below it.</summary>
    public float top = 520f;

    public float bottom = 60f;

    protected override void Awake()
    {
        if (frame == null)
        {
            throw new InvalidOperationException($"'{name}': a board camera needs the board's frame");
        }
        var (centre, size) = frame.Bounds();
        var band = MathF.Max(1f, View.Height - top - bottom);
        // View pixels per world unit that fit the width, unless the height then overflows the band.
        var ppu = MathF.Min(View.Width * widthShare / size.X, band / size.Y);
        var camera = GetComponent<Camera>()!;
        camera.orthographicSize = View.Height / (2f * ppu);
        var bandCentre = top + (band / 2f);
        var below = (bandCentre - (View.Height / 2f)) / ppu;
        transform.position = new Vector3(centre.X, centre.Y + below, transform.position.Z);
    }
}
