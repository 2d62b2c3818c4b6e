using System.Globalization;

namespace Match3;

/// <summary>
/// The "m:ss" texts of a countdown, made once per whole second and kept, so a running timer label
/// takes a new text once a second without building a string. Shared by every host in the process:
/// the texts depend on nothing but the number, so no host can tell another's from its own.
/// </summary>
internal static class TimerLabels
{
    private static string[] s_labels = [];

    /// <summary>Makes the texts for 0 up to <paramref name="seconds"/> ahead of play.</summary>
    public static void Prepare(int seconds)
    {
        // Hosts on other threads may prepare at the same time: publish a whole table, and only over a shorter one.
        while (true)
        {
            var known = Volatile.Read(ref s_labels);
            if (seconds < known.Length)
            {
                return;
            }
            var labels = new string[seconds + 1];
            Array.Copy(known, labels, known.Length);
            for (var s = known.Length; s <= seconds; s++)
            {
                labels[s] = Format(s);
            }
            if (Interlocked.CompareExchange(ref s_labels, labels, known) == known)
            {
                return;
            }
        }
    }

    /// <summary>The text for a whole number of seconds, 0 and above; made on the spot when not prepared.</summary>
    public static string For(int seconds)
    {
        var labels = Volatile.Read(ref s_labels);
        return seconds >= 0 && seconds < labels.Length ? labels[seconds] : Format(Math.Max(seconds, 0));
    }

    private static string Format(int seconds)
        => string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
}
