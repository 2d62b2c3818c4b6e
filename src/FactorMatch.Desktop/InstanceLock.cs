namespace Match3;

/// <summary>
/// One running copy per data folder: the first holds an exclusive lock on a file there for as long
/// as it runs. The lock is the operating system's (an advisory lock on Unix, a sharing lock on
/// Windows), so it goes with the process however that ends: a crash never leaves the folder locked.
/// Two copies on one folder would each rewrite the whole settings and progress files, one losing the
/// other's keys, and the second start would move the first's live log aside.
/// </summary>
internal static class InstanceLock
{
    public const string FileName = "instance.lock";

    // Held for the life of the process; the operating system lets go when it ends.
    private static FileStream? s_held;

    /// <summary>True when this process now holds the lock on <paramref name="dataFolder"/> (or did already); false when another copy does.</summary>
    public static bool TryAcquire(string dataFolder)
    {
        if (s_held != null)
        {
            return true;
        }
        try
        {
            s_held = new FileStream(Path.Combine(dataFolder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The one line a second start gives.</summary>
    public static string AlreadyRunning(string dataFolder)
        => $"FactorMatch is already running with the data folder {dataFolder}; close that copy first, or start this one with another --data-dir.";
}
