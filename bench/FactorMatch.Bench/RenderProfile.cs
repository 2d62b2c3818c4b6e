using System.Diagnostics;
using Engine;

namespace FactorMatch.Bench;

/// <summary>
/// <c>render --profile</c>: where a demo frame goes. The frame without drawing, building the draw list, recording it,
/// submitting the draw calls, flushing raylib's batch to the GPU and presenting are timed apart; and
/// what a frame asks of raylib (texture runs, clears, scissor and camera changes, flushes) for the
/// demo and for the bare loop it is measured against.
/// </summary>
internal static class RenderProfile
{
    public static void Print(GameHost host, RaylibBackend backend)
    {
        const int frames = 600;
        var world = host.World;
        var renderer = backend.Renderer;
        var builder = new DrawListBuilder();
        var list = new DrawList();
        double poll = 0, update = 0, render = 0, build = 0, record = 0, submit = 0, flush = 0, present = 0, whole = 0;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            whole += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            world.Clock.BeginFrame(1f / 60f);
            t0 = Stopwatch.GetTimestamp();
            host.Input.BeginFrame();
            backend.Poll(host.Input);
            poll += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            world.RunStarts();
            world.RunUpdates();
            world.RunRoutines();
            world.RunTweens();
            update += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            builder.Build(world, list);
            build += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            backend.Render(list);
            render += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            var parts = DrawParts.Draw(backend, list);
            record += parts.Record;
            submit += parts.Submit;
            flush += parts.Flush;
            present += parts.Present;
        }
        Console.WriteLine($"render.profile.frame: {whole / frames:0.000} ms (host frame, drawing included)");
        Console.WriteLine($"render.profile.poll: {poll / frames:0.000} ms");
        Console.WriteLine($"render.profile.update: {update / frames:0.000} ms (starts, updates, routines, tweens)");
        Console.WriteLine($"render.profile.build: {build / frames:0.000} ms (the draw list, above the seam)");
        Console.WriteLine($"render.profile.render: {render / frames:0.000} ms (backend render, present included)");
        Console.WriteLine($"render.profile.record: {record / frames:0.000} ms (record, clears, camera)");
        Console.WriteLine($"render.profile.submit: {submit / frames:0.000} ms (ordering and draw calls into the batch)");
        Console.WriteLine($"render.profile.flush: {flush / frames:0.000} ms");
        Console.WriteLine($"render.profile.present: {present / frames:0.000} ms");
        Console.WriteLine($"render.profile.demo_calls: {FrameCounts.Of(list, renderer)}");
    }

    public static void PrintBaseline(RaylibBaseline baseline) =>
        Console.WriteLine($"render.profile.baseline_calls: {baseline.Counts}");
}
