namespace Engine;

/// <summary>
/// Asset keys: paths relative to the content root, '/'-separated ("Assets/05.Audio Clip/pop.mp3").
/// A key may not be empty, rooted, carry a drive letter, a '..' segment, a backslash or a control
/// character, and the file it names must stay inside the root, symbolic links followed.
/// </summary>
public static class AssetKey
{
    /// <summary>The full path of <paramref name="key"/> under <paramref name="contentRoot"/>; throws <see cref="AssetException"/> for a bad key. The file need not exist.</summary>
    public static string Resolve(string contentRoot, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw Bad(key, "the key is empty");
        }
        foreach (var ch in key)
        {
            if (char.IsControl(ch))
            {
                throw Bad(key, "the key holds a control character");
            }
        }
        if (key.Contains('\\', StringComparison.Ordinal))
        {
            throw Bad(key, "the key holds a backslash; use '/'");
        }
        if (key[0] == '/' || Path.IsPathRooted(key))
        {
            throw Bad(key, "the key is a rooted path; keys are relative to the content root");
        }
        if (key.Contains(':', StringComparison.Ordinal))
        {
            throw Bad(key, "the key holds a drive letter or ':'");
        }
        foreach (var segment in key.Split('/'))
        {
            if (segment == "..")
            {
                throw Bad(key, "the key has a '..' segment");
            }
            if (segment.Length == 0)
            {
                throw Bad(key, "the key has an empty segment");
            }
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        var full = Path.GetFullPath(Path.Combine(root, key));
        if (!IsInside(root, full))
        {
            throw Bad(key, "the key leads outside the content root");
        }
        // A link anywhere along the way may point elsewhere: follow each one that exists.
        string realRoot, real;
        try
        {
            realRoot = RealPath(root);
            real = RealPath(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(key, FileKinds.Of(full) == FileKind.LinkLoop
                ? $"{key}: {FileKinds.Problem(FileKind.LinkLoop)}"
                : $"{key}: cannot follow its symbolic links: {Debug.ToOneLine(e.Message)}", e);
        }
        if (!IsInside(realRoot, real))
        {
            throw Bad(key, "the key leads outside the content root through a symbolic link");
        }
        return full;
    }

    /// <summary>
    /// The full path of an existing asset; throws "no asset at key" when there is no file, and a
    /// clear error for a named pipe, a device or a link loop there, which is never opened.
    /// </summary>
    public static string ResolveExisting(string contentRoot, string key)
    {
        var full = Resolve(contentRoot, key);
        var kind = FileKinds.Of(full);
        if (kind is FileKind.Missing or FileKind.Directory)
        {
            throw new AssetException(key, $"no asset at key '{key}'");
        }
        if (FileKinds.Problem(kind) is { } problem)
        {
            throw new AssetException(key, $"{key}: {problem}");
        }
        return full;
    }

    private static AssetException Bad(string key, string what) => new(key, $"bad asset key '{Printable(key)}': {what}");

    private static string Printable(string key)
    {
        foreach (var ch in key)
        {
            if (char.IsControl(ch))
            {
                return string.Concat(key.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));
            }
        }
        return key;
    }

    private static bool IsInside(string root, string full)
        => full.Length > root.Length
            && full.StartsWith(root, StringComparison.Ordinal)
            && full[root.Length] == Path.DirectorySeparatorChar;

    /// <summary>The path with every existing symbolic link along it replaced by its final target.</summary>
    private static string RealPath(string full)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var rest = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < rest.Length; i++)
        {
            var next = Path.Combine(current, rest[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists)
            {
                // Nothing further exists, so no link further on can lead anywhere.
                return Path.GetFullPath(Path.Combine([next, .. rest[(i + 1)..]]));
            }
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                next = target == null ? next : Path.GetFullPath(target.FullName);
                // The target may itself sit below other links.
                if (!string.Equals(next, Path.Combine(current, rest[i]), StringComparison.Ordinal))
                {
                    next = RealPath(next);
                }
            }
            current = next;
        }
        return Path.TrimEndingDirectorySeparator(current);
    }
}
