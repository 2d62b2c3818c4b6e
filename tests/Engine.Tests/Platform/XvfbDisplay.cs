using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Platform;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb on
/// a free display number, stopped on dispose. <see cref="SkipReason"/> is set when neither is possible.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    public XvfbDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            SkipReason = "window tests skipped: no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        var free = Enumerable.Range(90, 100).Where(IsFree).Take(1).ToArray();
        if (free.Length == 0)
        {
            SkipReason = "window tests skipped: no free X display number from :90 to :189";
            return;
        }
        var n = free[0];
        _server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1920x1200x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        var socket = $"/tmp/.X11-unix/X{n}";
        var wait = Stopwatch.StartNew();
        while (!File.Exists(socket) && wait.Elapsed < TimeSpan.FromSeconds(10) && !_server!.HasExited)
        {
            Thread.Sleep(20);
        }
        if (!File.Exists(socket))
        {
            SkipReason = $"window tests skipped: Xvfb :{n} did not start";
            return;
        }
        // raylib reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        _ = SetEnv("DISPLAY", $":{n}", 1);
    }

    public string? SkipReason { get; }

    // A lock left by a server that is gone does not hold the number: an X server takes over such a lock.
    private static bool IsFree(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return !File.Exists($"/tmp/.X11-unix/X{n}");
        }
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && !IsRunning(pid);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054, CA2101
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", CharSet = CharSet.Ansi)]
    private static extern int UnsetEnv(string name);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);
#pragma warning restore SYSLIB1054, CA2101

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }
        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
        // Asked to stop, the server removes its lock and socket; killed outright it leaves both
        // behind, and every run would use up one more display number.
        if (!_server.HasExited)
        {
            _ = Terminate(_server.Id, 15);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        _server.Dispose();
    }
}
