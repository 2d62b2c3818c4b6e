using System.Globalization;

namespace FactorMatch.Probes;

/// <summary>
/// The soak in a process of its own, so that the heap it measures is the game's alone: the child
/// prints its samples, the parent reads them back.
/// </summary>
public static class SoakProbe
{
    /// <summary>Game minutes between samples of the heap and the live objects.</summary>
    public const double SampleMinutes = 10;

    /// <summary>
    /// Game time before the heap taken as the start: by then every screen and template met so far
    /// is cached for good (the panel manager keeps every panel it loaded), which is not growth.
    /// </summary>
    public const double WarmUpHours = 1;

    public static SoakResult Run(double hours, ulong seed)
    {
        using var child = ProbeProcess.Start("soak", hours.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture));
        var error = child.StandardError.ReadToEndAsync();
        var heap = new List<long>();
        var live = new List<int>();
        var failures = new List<string>();
        double played = 0;
        long events = 0, logBytes = -1;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ', 2);
            switch (parts[0])
            {
                case "sample":
                    var numbers = parts[1].Split(' ');
                    heap.Add(long.Parse(numbers[0], CultureInfo.InvariantCulture));
                    live.Add(int.Parse(numbers[1], CultureInfo.InvariantCulture));
                    break;
                case "failure":
                    failures.Add(parts[1]);
                    break;
                case "end":
                    var end = parts[1].Split(' ');
                    played = double.Parse(end[0], CultureInfo.InvariantCulture);
                    events = long.Parse(end[1], CultureInfo.InvariantCulture);
                    logBytes = long.Parse(end[2], CultureInfo.InvariantCulture);
                    break;
            }
        }
        child.WaitForExit();
        if (logBytes < 0)
        {
            failures.Add($"soak seed {seed}: the child ended with code {child.ExitCode} before its end: {error.Result.Split('\n').FirstOrDefault()}");
        }
        return new SoakResult(played, events, heap, live, logBytes, failures);
    }

    /// <summary>Growth of the heap from the end of the warm-up to the last sample, in bytes.</summary>
    public static long HeapGrowth(SoakResult result)
    {
        var start = (int)(WarmUpHours * 60 / SampleMinutes);
        return result.Heap.Count > start ? result.Heap[^1] - result.Heap[start] : 0;
    }

    public static int RunChild(double hours, ulong seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"fm-soak-{seed}-{Guid.NewGuid():N}");
        var result = Monkey.Soak(seed, hours, SampleMinutes, folder);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        for (var i = 0; i < result.Heap.Count; i++)
        {
            Console.WriteLine(FormattableString.Invariant($"sample {result.Heap[i]} {result.LiveObjects[i]}"));
        }
        foreach (var failure in result.Failures)
        {
            Console.WriteLine("failure " + failure);
        }
        Console.WriteLine(FormattableString.Invariant($"end {result.Hours:0.000} {result.Events} {result.LogBytes}"));
        return result.Failures.Count == 0 ? 0 : 1;
    }
}
