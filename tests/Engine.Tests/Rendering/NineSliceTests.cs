using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

/// <summary>How a sliced image is cut into quads, read from the headless backend's draw list.</summary>
public sealed class NineSliceTests : IDisposable
{
    // The shape of the game's button art: 160x140 with borders left 48, bottom 60, right 48, top 56.
    private static readonly Sprite s_button = new("UI/Button.png", "/nowhere/Button.png", 160, 140)
    {
        border = new Vector4(48f, 60f, 48f, 56f),
    };

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<float, float> Sizes => new()
    {
        { 130f, 120f }, // battle overlay menu: middle band would be 4 high from 24 texels
        { 240f, 130f },
        { 100f, 116f }, // exactly the borders
        { 60f, 40f },   // smaller than the borders on both axes
        { 97f, 139f },
        { 1f, 1f },
        { 160f, 140f },
        { 400f, 300f }, // larger: corners keep their texel size
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Quads_tile_the_rect_exactly_and_the_middle_never_shrinks_more_than_its_borders(float width, float height)
    {
        var canvas = new GameObject("Canvas", isUI: true);
        canvas.AddComponent<Canvas>();
        var box = UIBox.Under(canvas.transform, "Button", Vector2.Zero, new Vector2(width, height));
        var image = box.GetComponent<Image>()!;
        (image.sprite, image.type) = (s_button, ImageType.Sliced);
        _host.RunFrame();
        var item = _host.Backend.LastFrame!.ItemsOf("Button").Single();
        Assert.Equal(DrawKind.NineSlice, item.Kind);

        Span<NineSliceQuad> quads = stackalloc NineSliceQuad[NineSlice.MaxQuads];
        var n = NineSlice.Quads(in item, quads);
        var r = item.Rect;
        const float eps = 1e-3f;
        var area = 0f;
        var sourceArea = 0f;
        foreach (var q in quads[..n])
        {
            var d = q.Dest;
            Assert.True(d.width > 0f && d.height > 0f, $"empty quad {d}");
            Assert.True(d.x >= r.x - eps && d.y >= r.y - eps && d.xMax <= r.xMax + eps && d.yMax <= r.yMax + eps, $"{d} leaves {r}");
            var s = q.Source;
            Assert.True(s.x >= 0f && s.y >= 0f && s.xMax <= 160f + eps && s.yMax <= 140f + eps, $"{s} leaves the texture");
            // Shrinking along an axis is even: no piece is squeezed harder than the rect is.
            Assert.True(d.width / s.width >= MathF.Min(1f, r.width / 160f) - eps, $"{q} squeezed across");
            Assert.True(d.height / s.height >= MathF.Min(1f, r.height / 140f) - eps, $"{q} squeezed down");
            area += d.width * d.height;
            sourceArea += s.width * s.height;
        }
        Assert.Equal(r.width * r.height, area, r.width * r.height * 1e-4f);
        Assert.Equal(160f * 140f, sourceArea, 1f);
        // The top-left corner keeps its texel size when the rect has room for the whole texture.
        var corner = quads[0].Dest;
        Assert.Equal(MathF.Min(48f, 48f * r.width / 160f), corner.width, 1e-3f);
        Assert.Equal(MathF.Min(56f, 56f * r.height / 140f), corner.height, 1e-3f);
    }
}
