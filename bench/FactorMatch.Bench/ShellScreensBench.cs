using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;

namespace FactorMatch.Bench;

/// <summary>
/// The screens' own figures, headless: a push and pop of a cached panel (time and bytes), a scene
/// switch "Main" to "Main" through the scene loader with the real files (the clock follows real
/// time, so the loader's 0.1 s floor is real), the bytes a frame allocates with the title open
/// and idle and with the settings open, and the cost of reaching the host's services.
/// </summary>
internal static class ShellScreensBench
{
    private const int PushPops = 20000;
    private const int Switches = 10;
    private const int IdleFrames = 600;
    private const int ServiceReads = 1_000_000;

    public static void Print()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fm-shell-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            PushPopCached(folder);
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "Config.json"), """{"SkipStartupLogo":true}""");
            using var host = GameSetUp.Headless(data);
            host.LoadScene("Launch");
            host.RunUntilLoaded(() => UIManager.Instance.Top is TitlePanel && !UIManager.Instance.IsOpening && host.World.RunningTweenCount == 0);
            SceneSwitch(host);
            FrameAlloc(host);
            ServiceRead();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A panel that does nothing of its own, so the figure is the manager's.</summary>
    private static void PushPopCached(string folder)
    {
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "Bare.prefab"), """
            { "name": "Bare", "rect": {}, "components": [ { "type": "CanvasGroup" }, { "type": "BenchPanel" } ] }
            """);
        File.WriteAllText(Path.Combine(content, "Under.prefab"), """
            { "name": "Under", "rect": {}, "components": [ { "type": "CanvasGroup" }, { "type": "BenchPanel" } ] }
            """);
        using var host = new HeadlessHost(content);
        var manager = UIManager.Instance;
        foreach (var key in new[] { "Under.prefab", "Bare.prefab" })
        {
            manager.Push(key);
            host.RunUntilLoaded(() => !manager.IsOpening);
        }
        manager.Pop();
        // Open for a frame first, as in play, so the panel has had its first Start; then a frame
        // between pairs, which allocates nothing (see shell.frame_alloc) and is not timed.
        manager.Push("Bare.prefab");
        host.RunFrame();
        manager.Pop();
        for (var i = 0; i < 2000; i++)
        {
            manager.Push("Bare.prefab");
            manager.Pop();
            host.RunFrame();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var ticks = 0L;
        for (var i = 0; i < PushPops; i++)
        {
            var start = Stopwatch.GetTimestamp();
            manager.Push("Bare.prefab");
            manager.Pop();
            ticks += Stopwatch.GetTimestamp() - start;
            host.RunFrame();
        }
        var elapsed = ticks * 1e6 / Stopwatch.Frequency / PushPops;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"shell.push_pop_cached: {elapsed.ToString("0.00", CultureInfo.InvariantCulture)} us");
        Console.WriteLine($"shell.push_pop_cached_alloc: {(bytes / PushPops).ToString(CultureInfo.InvariantCulture)} B");
    }

    private static void SceneSwitch(HeadlessHost host)
    {
        var manager = UIManager.Instance;
        var arg = new Arg_SceneLoaderPanel("Main", PanelKeys.Title);
        var times = new double[Switches];
        for (var i = 0; i < Switches + 1; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var last = start;
            manager.Push(PanelKeys.SceneLoader, arg, true);
            while (!(manager.Top is TitlePanel && !manager.IsOpening))
            {
                Thread.Sleep(1);
                var now = Stopwatch.GetTimestamp();
                host.RunFrame((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
                last = now;
            }
            // The first switch loads the loader's template; the figure is for the ones after it.
            if (i > 0)
            {
                times[i - 1] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            host.RunUntil(() => host.World.RunningTweenCount == 0);
        }
        Array.Sort(times);
        Console.WriteLine($"shell.scene_switch: {times[Switches / 2].ToString("0", CultureInfo.InvariantCulture)} ms");
    }

    private static void FrameAlloc(HeadlessHost host)
    {
        var title = Idle(host);
        UIManager.Instance.Push(PanelKeys.Setting);
        host.RunUntilLoaded(() => UIManager.Instance.Top is SettingPanel && !UIManager.Instance.IsOpening);
        var settings = Idle(host);
        Console.WriteLine($"shell.frame_alloc: {Math.Max(title, settings).ToString(CultureInfo.InvariantCulture)} B/frame");
        Console.Error.WriteLine($"  (title open and idle {title} B/frame, settings open {settings} B/frame)");
    }

    /// <summary>
    /// One read each of the panel manager, the audio service and a setting, as screens make them.
    /// Timed outside a frame, where finding the current host costs most (inside one it is a
    /// thread-static read).
    /// </summary>
    private static void ServiceRead()
    {
        var found = 0;
        // A second of warm-up, so that the figure is for optimised code (the JIT swaps it in after 100 ms and more).
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < 1000)
        {
            found += ReadServices();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < ServiceReads; i++)
        {
            found += ReadServices();
        }
        var elapsed = Stopwatch.GetElapsedTime(start).TotalNanoseconds / ServiceReads;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"shell.service_read: {elapsed.ToString("0.0", CultureInfo.InvariantCulture)} ns");
        Console.WriteLine($"shell.service_read_alloc: {(bytes / ServiceReads).ToString(CultureInfo.InvariantCulture)} B");
        Console.Error.WriteLine($"  ({found} reads)");
    }

    private static int ReadServices()
        => UIManager.Instance.StackCount + (int)AudioManager.Instance.SFXVolume + (ConfigManager.TryGetValue("SkipStartupLogo", out _) ? 1 : 0);

    private static long Idle(HeadlessHost host)
    {
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < 1000)
        {
            host.RunFrame();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(IdleFrames);
        return (GC.GetAllocatedBytesForCurrentThread() - bytes) / IdleFrames;
    }
}
