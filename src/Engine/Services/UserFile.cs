using System.Text;

namespace Engine;

/// <summary>Reads files the user's machine holds (settings, preferences) defensively.</summary>
public static class UserFile
{
    /// <summary>Largest number of set-aside names tried before <see cref="SetAside"/> gives up.</summary>
    public const int MaxSetAsideAttempts = 1000;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads <paramref name="path"/> as UTF-8 text (a leading BOM is dropped) reading at most
    /// <paramref name="maxBytes"/> bytes. Returns true with the text on success. Returns false with
    /// <paramref name="problem"/> null when the file does not exist, and false with a one-line
    /// description in <paramref name="problem"/> when it is not a regular file (a folder, a named
    /// pipe, a device: never opened), is larger than the cap, is not valid UTF-8 or cannot be read.
    /// Never throws for the file's state.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength - 1L);

        text = "";
        problem = null;
        // Checked before opening: opening a named pipe would wait for a writer that never comes.
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            return false;
        }
        if (FileKinds.Problem(kind) is { } notAFile)
        {
            problem = notAFile;
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read one byte past the cap rather than trusting Length: the file may grow while we read.
            byte[] buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length, 0) + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        break;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
                }

                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }

            if (total > maxBytes)
            {
                problem = $"larger than the limit of {maxBytes} bytes";
                return false;
            }

            var bytes = new ReadOnlySpan<byte>(buffer, 0, total);
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }

            text = s_strictUtf8.GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            problem = "not valid UTF-8 text";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + Debug.ToOneLine(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> (a file, or whatever else stands there: a folder, a pipe, a link) to the first unused name of <c>NAME.bad</c>, <c>NAME.bad1</c>,
    /// <c>NAME.bad2</c>, … beside it and returns the new full path. Never overwrites an existing file,
    /// even when another process takes a name at the same moment.
    /// </summary>
    /// <exception cref="IOException">The file cannot be moved, or every name up to the attempt limit is taken.</exception>
    public static string SetAside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        for (int i = 0; i < MaxSetAsideAttempts; i++)
        {
            string candidate = i == 0 ? full + ".bad" : full + ".bad" + i;
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                // File.Move refuses a folder (or a link to one) where the file should be; it goes aside all the same.
                if (FileKinds.Of(full) == FileKind.Directory)
                {
                    Directory.Move(full, candidate);
                }
                else
                {
                    File.Move(full, candidate, overwrite: false);
                }
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
                // Taken between the check and the move: try the next name.
            }
        }

        throw new IOException($"Cannot set '{full}' aside: every name up to '.bad{MaxSetAsideAttempts - 1}' is taken.");
    }
}
