namespace Engine;

/// <summary>Finds the application's persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the platform's per-user data folder.</summary>
    public const string AppFolderName = "FactorMatch";

    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "FACTORMATCH_DATA_DIR";

    /// <summary>Command-line flag that overrides the data folder, as <c>--data-dir DIR</c> or <c>--data-dir=DIR</c>.</summary>
    public const string Flag = "--data-dir";

    /// <summary>
    /// Returns the full path of the persistent data folder, without creating it. Precedence: the
    /// last <c>--data-dir</c> flag in <paramref name="args"/>, then the environment variable
    /// <c>FACTORMATCH_DATA_DIR</c> (when not empty), else the platform's per-user data folder with
    /// <c>FactorMatch</c> inside: Linux <c>$XDG_DATA_HOME</c> (when absolute) or
    /// <c>$HOME/.local/share</c>; Windows <c>%LOCALAPPDATA%</c>; macOS
    /// <c>$HOME/Library/Application Support</c>. Relative overrides resolve against the current
    /// directory.
    /// </summary>
    /// <param name="args">The command-line arguments.</param>
    /// <param name="getEnv">Reads an environment variable; null when it is not set.</param>
    /// <exception cref="ArgumentException">A <c>--data-dir</c> flag has no folder after it.</exception>
    /// <exception cref="InvalidOperationException">No override is given and the platform folder cannot be found.</exception>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv) =>
        Resolve(args, getEnv, CurrentPlatform());

    /// <summary>Creates <paramref name="path"/> and its parents when missing; returns it.</summary>
    public static string EnsureExists(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }

    internal static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnv, HostPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnv);

        string? fromArgs = FromArgs(args);
        if (fromArgs != null)
        {
            return Path.GetFullPath(fromArgs);
        }

        string? fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        return Path.GetFullPath(Path.Combine(PlatformBase(platform, getEnv), AppFolderName));
    }

    internal static string PlatformBase(HostPlatform platform, Func<string, string?> getEnv)
    {
        switch (platform)
        {
            case HostPlatform.Windows:
                string? local = getEnv("LOCALAPPDATA");
                if (string.IsNullOrEmpty(local))
                {
                    local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                }

                return NonEmpty(local, "%LOCALAPPDATA%");
            case HostPlatform.MacOS:
                return Path.Combine(Home(getEnv), "Library", "Application Support");
            default:
                string? xdg = getEnv("XDG_DATA_HOME");
                // The XDG rules say a relative value is invalid and must be ignored.
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                {
                    return xdg;
                }

                return Path.Combine(Home(getEnv), ".local", "share");
        }
    }

    private static string? FromArgs(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == Flag)
            {
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]))
                {
                    throw new ArgumentException($"{Flag} needs a folder after it.", nameof(args));
                }

                found = args[++i];
            }
            else if (arg.StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                string value = arg[(Flag.Length + 1)..];
                if (value.Length == 0)
                {
                    throw new ArgumentException($"{Flag}= needs a folder after the '='.", nameof(args));
                }

                found = value;
            }
        }

        return found;
    }

    private static string Home(Func<string, string?> getEnv)
    {
        string? home = getEnv("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return NonEmpty(home, "the home folder ($HOME)");
    }

    private static string NonEmpty(string? value, string what) =>
        string.IsNullOrEmpty(value)
            ? throw new InvalidOperationException($"Cannot find {what} for the data folder; pass {Flag} or set {EnvironmentVariable}.")
            : value;

    internal static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;
}
