using System.Diagnostics;

namespace Engine;

/// <summary>
/// The steps of start-up with the time each one ended, for finding what keeps the first screen
/// waiting. Marks are kept from the process's start until <see cref="Capacity"/> are taken; later
/// ones are dropped, so a mark on a path that also runs every frame costs a comparison after that.
/// Safe to call from any thread; reading while marks are still being taken sees a prefix.
/// </summary>
public static class StartupTrace
{
    /// <summary>How many marks are kept.</summary>
    public const int Capacity = 64;

    private static readonly string[] s_names = new string[Capacity];
    private static readonly long[] s_ticks = new long[Capacity];
    private static int s_taken;
    private static int s_published;

    /// <summary>Notes that the step <paramref name="step"/> (a constant text: it is kept, not copied) has just ended.</summary>
    public static void Mark(string step)
    {
        if (Volatile.Read(ref s_taken) >= Capacity)
        {
            return;
        }
        var slot = Interlocked.Increment(ref s_taken) - 1;
        if (slot >= Capacity)
        {
            return;
        }
        s_names[slot] = step;
        s_ticks[slot] = Stopwatch.GetTimestamp();
        // Published in slot order, so a reader never sees a slot still being written.
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref s_published, slot + 1, slot) != slot)
        {
            spin.SpinOnce();
        }
    }

    /// <summary>The marks so far as one line: each step and its milliseconds since the process started.</summary>
    public static string Line()
    {
        var marks = Since(Process.GetCurrentProcess().StartTime.ToUniversalTime());
        return "start-up (ms since the process started): " + string.Join(", ", marks.Select(m => $"{m.step} {m.ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture)}"));
    }

    /// <summary>The marks so far, in the order taken, each with its milliseconds since <paramref name="processStart"/> (UTC).</summary>
    public static List<(string step, double ms)> Since(DateTime processStart)
    {
        var count = Volatile.Read(ref s_published);
        // One reading of both clocks ties the stopwatch's ticks to the calendar time the process started at.
        var nowTicks = Stopwatch.GetTimestamp();
        var nowMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
        var marks = new List<(string, double)>(count);
        for (var i = 0; i < count; i++)
        {
            marks.Add((s_names[i], nowMs - Stopwatch.GetElapsedTime(s_ticks[i], nowTicks).TotalMilliseconds));
        }
        return marks;
    }
}
