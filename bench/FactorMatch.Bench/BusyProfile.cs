using System.Diagnostics;
using System.Globalization;
using Engine;

namespace FactorMatch.Bench;

/// <summary>
/// <c>render busy --profile</c>: where the game's busy frames go. The game side runs on a backend
/// that times its own parts (poll; recording the draw list into raylib calls; ordering and handing
/// them to raylib's batch; the batch's last flush; presenting, which waits for the rasteriser), the
/// rest of the frame being the world's update and the draw list's build; with each frame's main
/// thread CPU beside its wall time and what it asked of raylib (texture runs, flushes).
/// </summary>
internal sealed class BusyProfile(RaylibBackend inner) : IPlatformBackend
{
    private static readonly string[] s_names = ["frame", "cpu", "poll", "update_build", "record", "submit", "flush", "present", "texture_runs", "runs_in_order", "flushes", "items", "glyphs"];
    private readonly List<double>[] _values = [.. s_names.Select(_ => new List<double>(4000))];
    private double _poll, _record, _submit, _flush, _present;

    public bool Recording { get; set; }

    public double Now() => inner.Now();

    public bool CloseRequested => inner.CloseRequested;

    public IAudioBackend Audio => inner.Audio;

    public void Poll(InputFrame input)
    {
        var t = Stopwatch.GetTimestamp();
        inner.Poll(input);
        _poll = Ms(t);
    }

    public void Render(DrawList frame)
    {
        (_record, _submit, _flush, _present) = DrawParts.Draw(inner, frame);
        if (Recording)
        {
            var counts = FrameCounts.Of(frame, inner.Renderer);
            _values[8].Add(counts.TextureRuns);
            _values[9].Add(counts.RunsInDrawingOrder);
            _values[10].Add(counts.Flushes);
            _values[11].Add(frame.Count);
            _values[12].Add(frame.GlyphTotal);
        }
    }

    /// <summary>Adds the frame that just ran, <paramref name="wall"/> ms of wall time and <paramref name="cpu"/> ms of main-thread CPU.</summary>
    public void EndFrame(double wall, double cpu)
    {
        if (!Recording)
        {
            return;
        }
        _values[0].Add(wall);
        _values[1].Add(cpu);
        _values[2].Add(_poll);
        _values[3].Add(wall - _poll - _record - _submit - _flush - _present);
        _values[4].Add(_record);
        _values[5].Add(_submit);
        _values[6].Add(_flush);
        _values[7].Add(_present);
    }

    /// <summary>Forgets the frames recorded so far.</summary>
    public void Clear()
    {
        foreach (var values in _values)
        {
            values.Clear();
        }
    }

    /// <summary>One line per part: median, p99 and max over the recorded frames.</summary>
    public void Print()
    {
        for (var i = 0; i < s_names.Length; i++)
        {
            var sorted = _values[i].Order().ToArray();
            if (sorted.Length == 0)
            {
                continue;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"profile.{s_names[i]}: {At(sorted, 0.5):0.000} median, {At(sorted, 0.99):0.000} p99, {sorted[^1]:0.000} max"));
        }
    }

    private static double At(double[] sorted, double p) => sorted[Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static double Ms(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    public void PaceFrame(int targetFrameRate) => inner.PaceFrame(targetFrameRate);

    public void PaceFrame(int targetFrameRate, Func<bool> wakeEarly) => inner.PaceFrame(targetFrameRate, wakeEarly);

    public void PrepareSprite(Sprite sprite) => inner.PrepareSprite(sprite);

    public void Dispose() => inner.Dispose();
}
