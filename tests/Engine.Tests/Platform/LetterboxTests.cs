/*
 * Checks that Letterbox.For picks one scale and centring offsets for a window size, and that its
 * two mappings undo each other.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller ratio to a 1080x1920 view wins: 800x960 gives 960/1920 = 0.5, leaving (800 -
    /// 540) / 2 = 130 each side. A 0x0 window counts as 1x1, keeping the scale above zero.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(800, 960, 0.5f, 130f, 0f)]
    [InlineData(1080, 1000, 0.5208333f, 258.75f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(0, 0, 0.0005208333f, 0.21875f, 0f)]
    public void Fits_the_view_uniformly_centred_and_maps_points_both_ways(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.scale, 5);
        Assert.Equal(ox, box.offsetX, 3);
        Assert.Equal(oy, box.offsetY, 3);
        var view = new Vector2(1000f, 300f);
        var back = box.WindowToView(box.ViewToWindow(view));
        Assert.Equal(view.X, back.X, 2);
        Assert.Equal(view.Y, back.Y, 2);
        var origin = box.WindowToView(new Vector2(ox, oy));
        Assert.True(origin.Length() < 0.01f, $"window ({ox}, {oy}) is the view origin, got {origin}");
    }
}
