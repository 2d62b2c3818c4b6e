using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace FactorMatch.TestSupport;

/// <summary>
/// A display for window tests: the session's own when it answers, otherwise a private Xvfb (found on
/// PATH) on a display number the server picks itself, stopped on dispose with SIGTERM so that it
/// removes its lock file and socket. A test calls <see cref="Require"/> first: without a display it
/// is skipped, and on CI it fails, so a CI machine that lacks Xvfb never shows green.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _skipReason;
    private readonly bool _ownsEnvironment;

    public XvfbDisplay()
        : this(null)
    {
    }

    /// <param name="screen">
    /// A screen size such as "1280x1024": always a private server of that size, left out of this
    /// process's environment, for runs of a child process that name it in their own DISPLAY.
    /// </param>
    /// <param name="resetsWhenIdle">
    /// False for a test whose own X clients come and go beside the game: each one that leaves an
    /// otherwise empty server resets it, and the game's display check fails if it connects then.
    /// </param>
    public XvfbDisplay(string? screen, bool resetsWhenIdle = true)
    {
        if (screen == null && DisplayCheck.HasDisplay(out _))
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            _skipReason = "no display and no Xvfb on PATH (Debian: apt-get install xvfb)";
            return;
        }
        // -displayfd: the server picks a free display and writes its number once it accepts connections,
        // so parallel test processes never race for a number. It resets when its last client leaves, as
        // a bare Xvfb of a user does, so the tests meet that too.
        _server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {screen ?? "1920x1200"}x24 -nolisten tcp{(resetsWhenIdle ? "" : " -noreset")}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        // A hang guard, not a speed goal: a loaded machine can take many seconds to start a server.
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out var number))
        {
            _skipReason = "Xvfb did not start";
            Stop();
            return;
        }
        Name = $":{number}";
        _ownsEnvironment = screen == null;
        if (!_ownsEnvironment)
        {
            return;
        }
        // raylib reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        _ = SetEnv("DISPLAY", Name, 1);
    }

    /// <summary>The display's name (":93"); null when there is none.</summary>
    public string? Name { get; }

    /// <summary>True when the CI variable is set (to anything but 0 or false), as <c>.ci/run</c> does.</summary>
    public static bool OnCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips the calling test when there is no display; fails it instead on CI.</summary>
    public void Require()
    {
        if (_skipReason == null)
        {
            return;
        }
        if (OnCi)
        {
            Assert.Fail($"window test cannot run on CI: {_skipReason}");
        }
        Assert.Skip($"window test skipped: {_skipReason}");
    }

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }
        if (_ownsEnvironment)
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            _ = UnsetEnv("DISPLAY");
        }
        Stop();
    }

    private void Stop()
    {
        if (_server == null)
        {
            return;
        }
        if (!_server.HasExited)
        {
            // SIGTERM lets Xvfb remove /tmp/.X*-lock and its socket; SIGKILL would leave them behind.
            _ = Kill(_server.Id, 15);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        _server.Dispose();
    }

    /// <summary>The full path of <paramref name="program"/> in the first PATH folder that holds it; null when none does.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, program);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

#pragma warning disable SYSLIB1054, CA2101
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", CharSet = CharSet.Ansi)]
    private static extern int UnsetEnv(string name);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054, CA2101
}
