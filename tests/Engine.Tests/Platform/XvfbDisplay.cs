using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Platform;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb on
/// a display number it picks, stopped on dispose so that it leaves no lock file. <see cref="SkipReason"/> is set when neither is possible.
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
        // Xvfb picks a free display itself and names it once it accepts clients: no guessing at lock files.
        _server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _server.ErrorDataReceived += static (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out var n))
        {
            SkipReason = "window tests skipped: Xvfb did not start";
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

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054, CA2101

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }
        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
        // SIGTERM lets Xvfb remove its lock file and socket; a killed one leaves them behind for good.
        if (!_server.HasExited && (Kill(_server.Id, 15) != 0 || !_server.WaitForExit(5000)))
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
