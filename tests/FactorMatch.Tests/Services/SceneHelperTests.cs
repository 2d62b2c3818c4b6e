/*
 * Tests two scene components on a bare headless host: EventSystemManager, which leaves one of
 * several event systems active, and Background, which scrolls its texture. Each test builds its
 * objects in code, runs frames so the components act, then reads the result.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Services;

public sealed class SceneHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Of_three_event_dispatchers_on_active_objects_one_stays_active()
    {
        var systems = Enumerable.Range(0, 3).Select(i => new GameObject($"Events {i}").AddComponent<EventSystem>()).ToList();
        new GameObject("Keeper").AddComponent<EventSystemManager>();
        _host.RunFrame();

        // The first one created is the one kept.
        Assert.Equal([true, false, false], systems.Select(s => s.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(0.02f, 60, 12.5f, 0.25f, "a quarter width in 12.5 s")]
    [InlineData(0.02f, 144, 12.5f, 0.25f, "the same at another frame rate")]
    [InlineData(0.02f, 60, 50f, 0f, "one whole width in 50 s, which looks the same as none")]
    [InlineData(0f, 60, 10f, 0f, "a speed of 0 stands still")]
    [InlineData(-0.02f, 60, 12.5f, 0.75f, "a negative speed scrolls the other way")]
    public void The_backdrop_scrolls_its_texture_sideways_by_its_speed(float speed, int fps, float seconds, float u, string why)
    {
        var obj = new GameObject("Backdrop");
        var background = obj.AddComponent<Background>();
        background.rollSpeed = speed;
        var material = obj.GetComponent<SpriteRenderer>()!.material;
        // A sideways scroll must leave this vertical offset of 0.3 alone.
        material.mainTextureOffset = new System.Numerics.Vector2(0f, 0.3f);

        _host.RunFrames((int)Math.Round(seconds * fps), 1f / fps);

        var offset = material.mainTextureOffset;
        // Signed distance around the texture's width, so values either side of a wrap count as
        // close: 0.999 against 0 gives 2.499 % 1 - 0.5 = -0.001.
        var wrapped = (offset.X - u + 1.5f) % 1f - 0.5f;
        Assert.True(Math.Abs(wrapped) < 0.002f, $"{why}: u = {offset.X}");
        Assert.Equal(0.3f, offset.Y);
    }
}
