using System.Text;

namespace Engine;

/// <summary>Writes files so that a crash or a killed process leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    private const int TagLength = 8;
    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>
    /// Replaces the content of <paramref name="path"/> with <paramref name="text"/> (UTF-8, no BOM):
    /// writes a new temporary file in the same folder, flushes it to disk, then renames it over
    /// <paramref name="path"/>. On failure the temporary file is deleted, the old file is left as it
    /// was, and the exception propagates. The folder must exist.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(text);

        string full = Path.GetFullPath(path);
        string tmp = full + "." + Guid.NewGuid().ToString("N")[..TagLength] + TempSuffix;
        try
        {
            // CreateNew: never write into a file someone else owns.
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = s_utf8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that <see cref="WriteAllText"/> leaves beside <paramref name="path"/>
    /// when the process is killed mid-save (<c>NAME.xxxxxxxx.tmp</c>, eight hex digits). Call it at
    /// start-up, before the file is read. A temporary file another process is still writing is locked
    /// and stays; nothing else is touched, and a failure is not reported.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        string prefix = Path.GetFileName(full) + ".";
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
            {
                if (IsOurTemporary(Path.GetFileName(candidate), prefix) && FileKinds.Of(candidate) == FileKind.Regular)
                {
                    TryDeleteUnlocked(candidate);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder: the save will say what is wrong with it.
        }
    }

    private static bool IsOurTemporary(string name, string prefix)
    {
        if (name.Length != prefix.Length + TagLength + TempSuffix.Length || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }
        foreach (char c in name.AsSpan(prefix.Length, TagLength))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A writer holds its temporary file with <see cref="FileShare.None"/>: one that cannot be opened so is still being written.</summary>
    private static void TryDeleteUnlocked(string tmp)
    {
        try
        {
            using (new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // In use or not ours to delete: leave it.
        }
    }

    private static void TryDelete(string tmp)
    {
        try
        {
            File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
