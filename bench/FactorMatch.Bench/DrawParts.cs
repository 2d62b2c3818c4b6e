using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>One frame's drawing in the ms each part took: recording the draw list, submitting its calls, the batch's last flush, presenting.</summary>
internal readonly record struct DrawParts(double Record, double Submit, double Flush, double Present)
{
    /// <summary>Draws <paramref name="list"/> as the backend's render does, timing each part apart.</summary>
    public static DrawParts Draw(RaylibBackend backend, DrawList list)
    {
        var renderer = backend.Renderer;
        Raylib.BeginDrawing();
        var t = Stopwatch.GetTimestamp();
        renderer.Begin(list, backend.Letterbox, backend.barColor);
        var record = Ms(t);
        t = Stopwatch.GetTimestamp();
        renderer.Submit();
        var submit = Ms(t);
        t = Stopwatch.GetTimestamp();
        renderer.End();
        var flush = Ms(t);
        t = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return new DrawParts(record, submit, flush, Ms(t));
    }

    private static double Ms(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}
