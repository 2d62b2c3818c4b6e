using System.Text;

namespace Engine;

/// <summary>Writes files so that a crash or a killed process leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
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
        string tmp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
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
