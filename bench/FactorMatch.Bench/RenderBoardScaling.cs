using System.Diagnostics;
using Engine;
using Match3;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// <c>render</c>, board part: a settled board of the game's own templates drawn uncapped at 8x8 and
/// 32x32 (camera fitted to the board), against a frame with the camera alone; each figure the best
/// of eight runs of 60 frames. Whole frames include the GPU's fill, which the board's area sets
/// more than its cells; the drawing work (draw list, recording, ordering and batching) is timed on
/// its own. Its cost per item at 32x32 over that at 8x8 is 1 when drawing grows linearly with the
/// board. With <c>--profile</c> the 32x32 frame is taken apart as the demo's is.
/// </summary>
internal static class RenderBoardScaling
{
    private const int Runs = 8;
    private const int Frames = 60;

    public static void Print(GameHost host, RaylibBackend backend, bool profile)
    {
        var empty = Measure(host, backend, 0);
        var small = Measure(host, backend, 8);
        var large = Measure(host, backend, 32);
        if (profile)
        {
            Console.WriteLine("render.profile of the 32x32 board:");
            RenderProfile.Print(host, backend);
        }
        Clear(host);
        Console.WriteLine($"render.board_empty_frame: {empty.frame:0.000} ms");
        Console.WriteLine($"render.board_8x8_frame: {small.frame:0.000} ms ({small.items} items; drawing work {small.work:0.000} ms)");
        Console.WriteLine($"render.board_32x32_frame: {large.frame:0.000} ms ({large.items} items, {1000.0 / large.frame:0} fps; drawing work {large.work:0.000} ms)");
        var perItemSmall = (small.work - empty.work) / small.items;
        var perItemLarge = (large.work - empty.work) / large.items;
        Console.WriteLine($"render.board_scaling: {perItemLarge / perItemSmall:0.00} (drawing work per item at 32x32 over 8x8; 1 is linear)");
    }

    /// <summary>A settled board of <paramref name="size"/> squared cells (0: the camera alone): milliseconds per frame, per frame's drawing work, and the items drawn.</summary>
    private static (double frame, double work, int items) Measure(GameHost host, RaylibBackend backend, int size)
    {
        Clear(host);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = Math.Max(6f, size * 0.75f * 0.9f);
        if (size > 0)
        {
            var holder = new GameObject("Holder");
            holder.SetActive(false);
            var board = Assets.Load<Template>("Assets/04.Prefabs/Base/Board.prefab").Instantiate(holder.transform);
            var grid = board.GetComponent<GameGrid>()!;
            grid.xDim = size;
            grid.yDim = size;
            grid.fillTime = 0f;
            grid.level = new GameObject("Level").AddComponent<BenchLevel>();
            holder.SetActive(true);
            for (var i = 0; i < 4000 && grid.IsFilling; i++)
            {
                host.RunFrame(1f / 60f);
            }
        }
        for (var i = 0; i < 120; i++)
        {
            host.RunFrame(1f / 60f);
        }
        // The best of several short runs: a busy machine slows some runs, never speeds one up.
        var frame = double.MaxValue;
        for (var r = 0; r < Runs; r++)
        {
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
            {
                host.RunFrame(1f / 60f);
            }
            frame = Math.Min(frame, Stopwatch.GetElapsedTime(t).TotalMilliseconds / Frames);
        }
        var builder = new DrawListBuilder();
        var list = new DrawList();
        var renderer = backend.Renderer;
        var work = double.MaxValue;
        for (var r = 0; r < Runs; r++)
        {
            var spent = 0.0;
            for (var i = 0; i < Frames; i++)
            {
                Raylib.BeginDrawing();
                var t = Stopwatch.GetTimestamp();
                builder.Build(host.World, list);
                renderer.Begin(list, backend.Letterbox, backend.barColor);
                renderer.Submit();
                spent += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                renderer.End();
                Raylib.EndDrawing();
            }
            work = Math.Min(work, spent / Frames);
        }
        return (frame, work, host.DrawList.Count);
    }

    private static void Clear(GameHost host)
    {
        var roots = host.World.ActiveScene.roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            GameObject.Destroy(roots[i]);
        }
        host.RunFrame(1f / 60f);
    }
}
