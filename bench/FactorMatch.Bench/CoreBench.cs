/*
 * Measures two costs on one headless host, with no window: running a frame of a busy but
 * unchanging world, and building a fifty-node template. The frame part fills the scene, warms up,
 * measures, then destroys its objects before the template part starts. Both print the median time
 * and the mean bytes allocated on this thread. The template is written to a temporary folder that
 * serves as the host's root and is deleted at the end.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Engine;

namespace FactorMatch.Bench;

/// <summary>Frame cost of the engine core in a steady state, and the cost of instantiating a template from data.</summary>
internal static class CoreBench
{
    /// <summary>
    /// The first 200 objects carry both a coroutine and a tween; the other 800 have only the
    /// spinner.
    /// </summary>
    private const int Objects = 1000;
    private const int Routines = 200;
    private const int Tweens = 200;
    private const int Frames = 1000;

    public static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "fm-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "Fifty.prefab"), FiftyNodeTemplate());
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new HeadlessHost(root);
            Frame(host);
            Instantiate(host);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Frame(HeadlessHost host)
    {
        for (var i = 0; i < Objects; i++)
        {
            var obj = new GameObject("Spinner" + i);
            var spinner = obj.AddComponent<BenchSpinner>();
            if (i < Routines)
            {
                // Even objects resume each frame and odd ones wait on a timer, a hundred of each,
                // so both kinds of yield are measured.
                spinner.StartCoroutine(i % 2 == 0 ? EveryFrame() : EveryFewSeconds());
            }
            if (i < Tweens)
            {
                // The duration is far longer than the run, so no tween finishes and the load stays
                // the same throughout.
                obj.transform.TweenScale(2f, 1_000_000f);
            }
        }
        // Warm up for a second of real time, not a count of frames: the JIT swaps in optimised code only
        // after 100 ms without new start-up code, and 200 frames of this world take a fraction of that.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < 1000)
        {
            host.RunFrame();
        }
        // Allocated before the first byte reading so that the array isn't counted as the frames'
        // own.
        var times = new double[Frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        // Read before the sort and the printing, whose allocations would otherwise count. The
        // division below drops the fraction, so under 1000 bytes over 1000 frames prints 0.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"core.frame_alloc: {allocated / Frames} B/frame");
        Console.WriteLine($"core.frame_time: {times[Frames / 2]:0.0} us");
        foreach (var r in host.World.ActiveScene.roots)
        {
            GameObject.Destroy(r);
        }
        host.RunFrame();
    }

    /// <summary>
    /// One instance shared by the waiting coroutines, so a yield creates no new wait object that
    /// would show in the bytes per frame.
    /// </summary>
    private static readonly WaitForSeconds s_wait = new(0.05f);

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator EveryFewSeconds()
    {
        while (true)
        {
            yield return s_wait;
        }
    }

    private static void Instantiate(HeadlessHost host)
    {
        var template = Assets.Load<Template>("Fifty.prefab");
        // Fifty untimed rounds warm up the instantiate path before measuring.
        for (var i = 0; i < 50; i++)
        {
            GameObject.Destroy(template.Instantiate());
            host.RunFrame();
        }
        const int runs = 200;
        var times = new double[runs];
        long allocated = 0;
        for (var i = 0; i < runs; i++)
        {
            // The readings enclose only Instantiate. Destroying the copy and running a frame come
            // after both, so their cost stays out while copies don't pile up.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var made = template.Instantiate();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            GameObject.Destroy(made);
            host.RunFrame();
        }
        Array.Sort(times);
        Console.WriteLine($"core.instantiate_50: {times[runs / 2]:0.0} us");
        Console.WriteLine($"core.instantiate_50_alloc: {allocated / runs} B");
    }

    /// <summary>A root, seven rows of seven cells: every cell refers to its row, the root and its left neighbour's component.</summary>
    private static string FiftyNodeTemplate()
    {
        // One root, seven rows and six cells in each row: 1 + 7 + 42 = 50 nodes. The root and the
        // cells have a component, the rows none.
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Board\", \"components\": [ { \"type\": \"BenchSpinner\", \"speed\": 1 } ], \"children\": [");
        for (var row = 0; row < 7; row++)
        {
            sb.Append(row == 0 ? "" : ",").Append($"{{ \"name\": \"Row{row}\", \"position\": [0, {row}], \"children\": [");
            for (var col = 0; col < 6; col++)
            {
                // The first cell of a row has no left neighbour and gets null; cell 3 gets a
                // reference to ../Cell2, a sibling reached through the row.
                var left = col == 0 ? "null" : $"{{ \"ref\": \"../Cell{col - 1}\", \"component\": \"BenchSpinner\" }}";
                sb.Append(col == 0 ? "" : ",")
                    .Append($"{{ \"name\": \"Cell{col}\", \"position\": [{col}, 0], \"components\": [ {{ \"type\": \"BenchSpinner\", \"speed\": {col}, ")
                    .Append($"\"row\": {{ \"ref\": \"..\" }}, \"board\": {{ \"ref\": \"/Board\" }}, \"left\": {left} }} ] }}");
            }
            sb.Append("] }");
        }
        sb.Append("] }");
        return sb.ToString();
    }
}
