using System.Numerics;

namespace Engine.Tests.Platform;

/// <summary>One window for the whole check: each window costs start-up time.</summary>
public sealed class RaylibWindowTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static (byte r, byte g, byte b) Pixel((int width, int height, byte[] rgba) frame, int x, int y)
    {
        var i = ((y * frame.width) + x) * 4;
        return (frame.rgba[i], frame.rgba[i + 1], frame.rgba[i + 2]);
    }

    private static (int width, int height, byte[] rgba) Frame(HeadlessFreeHost run, RaylibBackend backend)
    {
        backend.RequestCapture();
        run.Host.RunFrame(1f / 60f);
        return backend.LastCapture ?? throw new InvalidOperationException("no frame captured");
    }

    /// <summary>A game host on the raylib backend, stepped by the test.</summary>
    private sealed class HeadlessFreeHost(RaylibBackend backend, string content) : IDisposable
    {
        public GameHost Host { get; } = new(backend, content);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Demo_renders_letterboxed_with_widgets_where_the_layout_puts_them()
    {
        using var display = new XvfbDisplay();
        if (display.SkipReason != null)
        {
            Console.Error.WriteLine(display.SkipReason);
            return;
        }
        var art = Path.Combine(Path.GetTempPath(), "factormatch-window-test");
        var shot = Path.Combine(art, "demo.png");
        Directory.CreateDirectory(art);
        File.Delete(shot);
        var backend = new RaylibBackend(540, 960, File.Exists(DejaVu) ? DejaVu : null, audio: false);
        using var run = new HeadlessFreeHost(backend, art);
        DemoScene.Build(art);
        run.Host.RunFrame(1f / 60f);

        backend.RequestScreenshot(shot);
        var frame = Frame(run, backend);
        Assert.True(File.Exists(shot), "screenshot written");
        Assert.Equal((540, 960), (frame.width, frame.height));
        Assert.True(frame.rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 20, "frame is not blank");
        Assert.True(backend.LastGlyphs > DemoScene.TileCount, "labels and texts drew glyphs");

        var button = DemoScene.ButtonViewRect;
        var inButton = backend.Letterbox.ViewToWindow(new Vector2(button.x + 20f, button.center.Y));
        var (r, g, b) = Pixel(frame, (int)inButton.X, (int)inButton.Y);
        Assert.True(g > 150 && r < 80 && b < 100, $"button green at {inButton}, got {r},{g},{b}");

        backend.SetWindowSize(800, 960);
        run.Host.RunFrame(1f / 60f);
        frame = Frame(run, backend);
        var box = backend.Letterbox;
        Assert.Equal(Letterbox.For(800, 960), box);
        Assert.Equal(130f, box.offsetX, 1);
        var bar = Pixel(frame, 40, 480);
        var rightBar = Pixel(frame, 780, 480);
        var inside = Pixel(frame, 400, 100);
        Assert.Equal(bar, rightBar);
        Assert.True(bar.r < 20 && bar.g < 20 && bar.b < 25, $"bar is dark, got {bar}");
        Assert.NotEqual(bar, inside);
        inButton = box.ViewToWindow(new Vector2(button.x + 20f, button.center.Y));
        (r, g, b) = Pixel(frame, (int)inButton.X, (int)inButton.Y);
        Assert.True(g > 150 && r < 80, $"button follows the letterbox to {inButton}, got {r},{g},{b}");
    }
}
