/*
 * Runs the parts of a frame separately, each for the given number of frames, and prints the bytes
 * per frame of those that allocate. The order matters: the render part draws the list left by the
 * last build, and the final part rebuilds it with the canvases switched off, so comparing it with
 * build and render shows the UI's share.
 */
using Engine;

namespace FactorMatch.Bench;

/// <summary>Printed when a steady frame allocates: the bytes per frame of each part of the frame run on its own, so the culprit is named.</summary>
internal static class RenderAllocBreakdown
{
    public static void Print(GameHost host, RaylibBackend backend, int frames)
    {
        var world = host.World;
        host.MakeCurrent();
        Line("poll", () =>
        {
            host.Input.BeginFrame();
            backend.Poll(host.Input);
        }, frames);
        Line("updates", () =>
        {
            world.RunStarts();
            world.RunUpdates();
        }, frames);
        Line("routines_and_tweens", () =>
        {
            world.RunRoutines();
            world.RunTweens();
        }, frames);
        Line("audio", () => backend.Audio.Update(), frames);
        var builder = new DrawListBuilder();
        var list = new DrawList();
        Line("build", () => builder.Build(world, list), frames);
        Line("render", () => backend.Render(list), frames);
        var canvases = GameObject.FindObjectsByType<Canvas>();
        foreach (var c in canvases)
        {
            c.gameObject.SetActive(false);
        }
        Line("render_without_ui", () =>
        {
            builder.Build(world, list);
            backend.Render(list);
        }, frames);
        // Switched back on because the caller goes on using the same scene.
        foreach (var c in canvases)
        {
            c.gameObject.SetActive(true);
        }
    }

    private static void Line(string part, Action run, int frames)
    {
        var bytes = RenderBench.AllocPerFrame(run, frames);
        // Parts that allocate nothing stay silent. The test is on the exact average, so 120 bytes
        // over 600 frames, 0.2 a frame, still prints, rounded to 0 B/frame.
        if (bytes != 0)
        {
            Console.WriteLine($"render.frame_alloc.{part}: {bytes:0} B/frame");
        }
    }
}
