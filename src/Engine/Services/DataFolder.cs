namespace Engine;

/// <summary>Finds the application's persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>
    /// Returns the full path of the persistent data folder, without creating it. Precedence:
    /// <paramref name="overrideFolder"/> (the command line's choice), then the environment variable
    /// <see cref="GameHostOptions.DataFolderVariable"/> (when not empty), else the platform's per-user
    /// data folder with <see cref="GameHostOptions.DataFolderName"/> inside: Linux
    /// <c>$XDG_DATA_HOME</c> (when absolute) or <c>$HOME/.local/share</c>; Windows
    /// <c>%LOCALAPPDATA%</c>; macOS <c>$HOME/Library/Application Support</c>. Relative overrides
    /// resolve against the current directory.
    /// </summary>
    /// <param name="options">The game's folder name and environment variable.</param>
    /// <param name="overrideFolder">The folder the user asked for; null when none.</param>
    /// <param name="getEnv">Reads an environment variable; null when it is not set.</param>
    /// <exception cref="InvalidOperationException">No override is given and the platform folder cannot be found.</exception>
    public static string Resolve(GameHostOptions options, string? overrideFolder, Func<string, string?> getEnv) =>
        Resolve(options, overrideFolder, getEnv, CurrentPlatform());

    /// <summary>Creates <paramref name="path"/> and its parents when missing; returns it.</summary>
    public static string EnsureExists(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }

    internal static string Resolve(GameHostOptions options, string? overrideFolder, Func<string, string?> getEnv, HostPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(getEnv);

        if (!string.IsNullOrEmpty(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }

        string? fromEnv = options.DataFolderVariable == null ? null : getEnv(options.DataFolderVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        return Path.GetFullPath(Path.Combine(PlatformBase(platform, getEnv, options), options.DataFolderName));
    }

    internal static string PlatformBase(HostPlatform platform, Func<string, string?> getEnv, GameHostOptions options)
    {
        switch (platform)
        {
            case HostPlatform.Windows:
                string? local = getEnv("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local))
                {
                    local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                }

                return NonEmpty(local, "%LOCALAPPDATA%", options);
            case HostPlatform.MacOS:
                return Path.Combine(Home(getEnv, options), "Library", "Application Support");
            default:
                string? xdg = getEnv("XDG_DATA_HOME");
                // The XDG rules say a relative value is invalid and must be ignored.
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                {
                    return xdg;
                }

                return Path.Combine(Home(getEnv, options), ".local", "share");
        }
    }

    private static string Home(Func<string, string?> getEnv, GameHostOptions options)
    {
        string? home = getEnv("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return NonEmpty(home, "the home folder ($HOME)", options);
    }

    private static string NonEmpty(string? value, string what, GameHostOptions options) =>
        string.IsNullOrEmpty(value)
            ? throw new InvalidOperationException(options.DataFolderVariable == null
                ? $"Cannot find {what} for the data folder; name a folder on the command line."
                : $"Cannot find {what} for the data folder; name a folder on the command line or set {options.DataFolderVariable}.")
            : value;

    internal static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;
}
