namespace Match3;

/// <summary>Checks, before a window opens, that a screenshot can be written where it was asked for.</summary>
internal static class ScreenshotTarget
{
    /// <summary>Null when a PNG can be written at <paramref name="path"/> (a full path); else one line that says why not.</summary>
    public static string? Problem(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"The screenshot {path} must be a .png file.";
        }
        if (Directory.Exists(path))
        {
            return $"The screenshot {path} is a folder; name a file.";
        }
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return $"The screenshot cannot be written: the folder {folder} does not exist.";
        }
        var existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot {path} cannot be written ({(e is UnauthorizedAccessException ? "permission denied" : "the disk refused it")}).";
        }
        return null;
    }
}
