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
        // A lock left by a server that is gone (a killed test run) does not hold its number; its
        // files go first, or the wait below would take the dead server's socket for the new one.
        var n = Enumerable.Range(90, 100).First(i => !HeldByLiveServer(i));
        File.Delete($"/tmp/.X{n}-lock");
        File.Delete($"/tmp/.X11-unix/X{n}");
        _server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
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

#pragma warning disable SYSLIB1054, CA2101
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", CharSet = CharSet.Ansi)]
    private static extern int UnsetEnv(string name);
#pragma warning restore SYSLIB1054, CA2101

    private static bool HeldByLiveServer(int display)
    {
        var lockFile = $"/tmp/.X{display}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{display}");
        }
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }
        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
