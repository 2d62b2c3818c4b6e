using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// The application state the game and its host share: that of the current host (see
/// <see cref="GameHost.Current"/>). Reading or setting it needs a running host, except
/// <see cref="QuitRequested"/>.
/// </summary>
public static class Application
{
    /// <summary>Longest part of a refused URL quoted in the log.</summary>
    private const int MaxLoggedUrlLength = 200;

    /// <summary>The running host's <see cref="GameHost.QuitRequested"/>: true once <see cref="Quit"/> has been called on it; false without a host.</summary>
    public static bool QuitRequested => GameHost.Current?.QuitRequested ?? false;

    /// <inheritdoc cref="GameHost.TargetFrameRate"/>
    public static int targetFrameRate
    {
        get => Host.TargetFrameRate;
        set => Host.TargetFrameRate = value;
    }

    /// <summary>
    /// Full path of the persistent data folder. Set by the host at start-up (from
    /// <see cref="DataFolder.Resolve(GameHostOptions, string?, Func{string, string?})"/>); empty until then.
    /// </summary>
    public static string persistentDataPath
    {
        get => Host.PersistentDataPath;
        set => Host.PersistentDataPath = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="GameHost.PersistentDataReadOnly"/>
    public static bool persistentDataReadOnly => Host.PersistentDataReadOnly;

    /// <summary>The calendar time now, in UTC, from the host's wall clock: for stamps on files the player keeps, never for play (which reads <see cref="Time.time"/>).</summary>
    public static DateTime utcNow => Host.WallClock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Starts the platform's URL opener for a validated URI and returns whether it started.
    /// Replaceable so tests can check what would be started without starting anything; the
    /// default starts the process and returns false when it cannot.
    /// </summary>
    public static Func<ProcessStartInfo, bool> UrlOpener
    {
        get => Host.UrlOpener;
        set => Host.UrlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Asks the running host to end its loop after the current frame; a host made later starts afresh.</summary>
    public static void Quit()
    {
        if (GameHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the user's browser or mail program. Only absolute
    /// <c>http</c> and <c>https</c> URIs with a host and <c>mailto</c> URIs with an address are
    /// accepted; anything else (other schemes such as <c>file:</c> or <c>javascript:</c>, relative
    /// references, whitespace or control characters) is refused. The opener gets the URI in its
    /// escaped canonical form, without a shell: <c>xdg-open</c> on Linux and <c>open</c> on macOS
    /// with the URI as a single argument; on Windows the shell's URL association
    /// (<c>UseShellExecute</c>), which is the normal way there and is safe for these three schemes
    /// only. Returns false and logs one line when refused or when the opener does not start.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryValidateUrl(url, out Uri? uri, out string? reason))
        {
            Debug.LogWarning($"OpenURL refused '{Quote(url)}': {reason}.");
            return false;
        }

        ProcessStartInfo startInfo = CreateOpenerStartInfo(uri, DataFolder.CurrentPlatform());
        bool started;
        try
        {
            started = UrlOpener(startInfo);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"OpenURL could not start '{startInfo.FileName}' for '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }

        if (!started)
        {
            Debug.LogWarning($"OpenURL could not start '{startInfo.FileName}' for '{uri.AbsoluteUri}'.");
        }

        return started;
    }

    internal static bool TryValidateUrl(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string? reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "empty";
            return false;
        }

        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "contains whitespace or a control character";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            reason = "not an absolute URI";
            return false;
        }

        // Uri.TryCreate also accepts a rooted path as a file: URI; the scheme must be written out.
        bool schemeWritten = url.StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase);
        switch (parsed.Scheme)
        {
            case "http" or "https" when schemeWritten:
                if (parsed.Host.Length == 0 || !url.Contains("://", StringComparison.Ordinal))
                {
                    reason = "an http or https URI needs a host";
                    return false;
                }

                break;
            case "mailto" when schemeWritten:
                if (url.Length <= "mailto:".Length)
                {
                    reason = "a mailto URI needs an address";
                    return false;
                }

                break;
            default:
                reason = $"scheme '{parsed.Scheme}' is not http, https or mailto";
                return false;
        }

        uri = parsed;
        reason = null;
        return true;
    }

    internal static ProcessStartInfo CreateOpenerStartInfo(Uri uri, HostPlatform platform)
    {
        if (platform == HostPlatform.Windows)
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        var startInfo = new ProcessStartInfo(platform == HostPlatform.MacOS ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add(uri.AbsoluteUri);
        return startInfo;
    }

    internal static bool StartProcess(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
        // Windows may hand the URI to an already running program and return no process.
        return process != null || startInfo.UseShellExecute;
    }

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No host is running: the application state belongs to a running host.");

    private static string Quote(string? url) =>
        url == null ? "" : url.Length > MaxLoggedUrlLength ? url[..MaxLoggedUrlLength] + "…" : url;
}
