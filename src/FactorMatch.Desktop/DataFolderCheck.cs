using Engine;

namespace Match3;

/// <summary>Finds and prepares the data folder before anything is written there, and says in the user's terms what is wrong with one that cannot be used.</summary>
internal static class DataFolderCheck
{
    /// <summary>
    /// Null when <paramref name="dataFolder"/> exists and can be used; else one line for the user. A
    /// folder that exists and reads but takes no new files is usable, read-only (<paramref name="readOnly"/>):
    /// the game then plays with what it holds, in memory.
    /// </summary>
    public static string? Prepare(GameHostOptions options, string? requested, out string dataFolder, out bool readOnly)
    {
        dataFolder = "";
        readOnly = false;
        string path;
        try
        {
            path = DataFolder.Resolve(options, requested, Environment.GetEnvironmentVariable);
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        var elsewhere = options.DataFolderVariable == null ? "name another with --data-dir" : $"name another with --data-dir or {options.DataFolderVariable}";
        if (File.Exists(path))
        {
            return $"The data folder {path} is a file, not a folder; {elsewhere}.";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var blocker = FileInTheWay(path);
            return blocker != null
                ? $"The data folder {path} cannot be made: {blocker} is a file, not a folder; {elsewhere}."
                : $"The data folder {path} cannot be made: {(e is UnauthorizedAccessException ? "permission denied" : "the disk refused it")}; {elsewhere}.";
        }
        var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Readable(path))
            {
                return $"The data folder {path} does not take new files ({(e is UnauthorizedAccessException ? "permission denied" : "the disk refused it")}); {elsewhere}.";
            }
            readOnly = true;
        }
        dataFolder = path;
        return null;
    }

    private static bool Readable(string path)
    {
        try
        {
            _ = Directory.EnumerateFileSystemEntries(path).FirstOrDefault();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The one line, for the terminal and the first of the log, that a read-only data folder costs; it says where the log went (<paramref name="logFile"/>, null for nowhere).</summary>
    public static string ReadOnlyNotice(string path, string? logFile)
        => $"The data folder {path} is read-only: the game plays with the settings and progress it holds, but nothing will be saved this run; "
            + (logFile == null ? "the log goes to the terminal alone." : $"the log is {logFile}.");

    /// <summary>
    /// A folder for the log of a run whose data folder takes no files: made new in the system's
    /// temporary folder under a name of its own (so nobody can have planted a link there) and open
    /// to its owner alone; null when even that fails.
    /// </summary>
    public static string? ReadOnlyLogFolder()
    {
        try
        {
            return Directory.CreateTempSubdirectory("FactorMatch-log-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? FileInTheWay(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }
            if (Directory.Exists(dir))
            {
                return null;
            }
        }
        return null;
    }
}
