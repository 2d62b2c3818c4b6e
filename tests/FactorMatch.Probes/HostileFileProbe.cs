/*
 * Runs a list of damaged or odd files through the preferences store or the settings and reports
 * the cases that behave wrongly. Run gives each case its own numbered folder and turns a returned
 * problem or an exception into a failure line. Try does the work for one case: plant, start,
 * check, save, start again, check again. Start hides the difference between the two stores behind
 * one lookup function, so Check can judge both. The list of log lines is shared: a handler in Run
 * fills it, and it is cleared before each case and again before the save.
 */
using Engine;
using Match3;

namespace FactorMatch.Probes;

/// <summary>
/// Puts each hostile file at the path of the preferences or the settings in a fresh data folder and
/// starts the store on it, on the calling thread's current host: the log lines, what was set aside,
/// the values read; then a save and a second start, which must read every value back without a
/// word while the set-aside copy stays as it was. The settings store is process-wide, so this runs
/// on one thread at a time.
/// </summary>
public static class HostileFileProbe
{
    public static HostileFileResult Run(IEnumerable<HostileFile> files, string folder)
    {
        var failures = new List<string>();
        int count = 0;
        var lines = new List<string>();
        void Add(string line) => lines.Add(line);
        var quiet = Debug.ErrorOutput;
        // Expected complaints about the bad files would otherwise fill the error output. The
        // previous writer is put back in the finally block.
        Debug.ErrorOutput = TextWriter.Null;
        Debug.MessageLogged += Add;
        try
        {
            foreach (var file in files)
            {
                count++;
                var dir = Path.Combine(folder, "case" + count);
                Directory.CreateDirectory(dir);
                lines.Clear();
                string? problem;
                try
                {
                    problem = Try(file, dir, lines);
                }
                catch (Exception e)
                {
                    // An exception counts as this case's failure, so the remaining cases still
                    // run.
                    problem = "threw " + e.GetType().Name + ": " + Debug.ToOneLine(e.Message);
                }
                if (problem != null)
                {
                    failures.Add($"{file}: {problem}");
                }
            }
        }
        finally
        {
            Debug.MessageLogged -= Add;
            Debug.ErrorOutput = quiet;
            // Settings are static, so those of the last case must not outlive the run.
            ConfigManager.Reset();
        }
        return new HostileFileResult(count, failures);
    }

    /// <summary>
    /// Returns null when the case behaves as expected, otherwise a description of the first thing
    /// that went wrong.
    /// </summary>
    private static string? Try(HostileFile file, string dir, List<string> lines)
    {
        var name = SavedFiles.NameOf(file.File);
        var path = Path.Combine(dir, name);
        if (file.Bytes != null)
        {
            File.WriteAllBytes(path, file.Bytes);
        }
        // Runs after the bytes are written, so a case may use both.
        file.Plant?.Invoke(path, dir);
        // Taken before the start, because the start may move the file away.
        var before = Snapshot(dir);

        var read = Start(file.File, dir, path);
        // A clean read must be silent, and any other outcome must log exactly one line.
        var expectedLines = file.Outcome == HostileOutcome.Read ? 0 : 1;
        if (lines.Count != expectedLines)
        {
            return $"{lines.Count} log lines, expected {expectedLines}: {string.Join(" | ", lines)}";
        }
        if (expectedLines == 1 && !lines[0].Contains(name, StringComparison.Ordinal))
        {
            return $"the log line does not name {name}: {lines[0]}";
        }
        if (Check(file, read) is { } wrong)
        {
            return wrong;
        }
        var aside = path + ".bad";
        // An unusable file is set aside in both stores. When a single value is dropped, a copy is
        // expected for the settings but not for the preferences.
        bool setAside = file.Outcome == HostileOutcome.SetAside || (file.Outcome == HostileOutcome.OneValueDropped && file.File == SavedFile.Config);
        if (setAside != Exists(aside))
        {
            return setAside ? "nothing was set aside" : "a copy was set aside";
        }
        // The comparison is skipped if nothing stood at the path under that name before the start.
        if (setAside && before.TryGetValue(name, out var original) && Describe(aside) != original)
        {
            return "the set-aside copy is not the file as it was";
        }

        // Cleared here so that anything logged by the save or the second start counts against the
        // case.
        lines.Clear();
        Save(file.File, read.store);
        var again = Start(file.File, dir, path);
        if (lines.Count != 0)
        {
            return "after a save, the next start logged: " + string.Join(" | ", lines);
        }
        if (Check(file, again) is { } lost)
        {
            return "after a save and a start: " + lost;
        }
        // The copy is compared again because the save writes beside it and must leave it
        // untouched.
        if (setAside && before.TryGetValue(name, out original) && Describe(aside) != original)
        {
            return "the save changed the set-aside copy";
        }
        return null;
    }

    /// <summary>
    /// Loads one store and returns a lookup that gives null for a missing value, a count of what
    /// was read, and the preferences store itself, which is null for the settings.
    /// </summary>
    private static (Func<string, int?> get, int count, PreferencesStore? store) Start(SavedFile file, string dir, string path)
    {
        if (file == SavedFile.Preferences)
        {
            var store = new PreferencesStore(path);
            return (key => store.HasKey(key) ? store.GetInt(key) : null, store.Count, store);
        }
        ConfigManager.Reset();
        // The settings are reset and pointed at this case's folder before the first lookup, so
        // that values from the previous case can't answer.
        Application.persistentDataPath = dir;
        int count = 0;
        // For the settings the count covers these keys alone; a value under another name is not
        // counted.
        foreach (var key in new[] { "BGMVolume", "SFXVolume", "TargetFrameRate", "SkipStartupLogo", "Deep", "Pad" })
        {
            count += ConfigManager.TryGetValue(key, out _) ? 1 : 0;
        }
        // A value that is present but not a whole number, such as a JSON string or an object,
        // reads as null, just like a missing one.
        return (key => ConfigManager.TryGetValue(key, out var value) && value is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out int n) ? n : null, count, null);
    }

    private static void Save(SavedFile file, PreferencesStore? store)
    {
        if (file == SavedFile.Preferences)
        {
            // Start returns a store whenever the file is the preferences, so it is not null here.
            store!.Save();
        }
        else
        {
            ConfigManager.PersistentSaveToLocal();
        }
    }

    private static string? Check(HostileFile file, (Func<string, int?> get, int count, PreferencesStore? store) read)
    {
        // Nothing may be read from a file that was judged unusable.
        if (file.Outcome == HostileOutcome.SetAside && read.count != 0)
        {
            return $"{read.count} values read from an unusable file";
        }
        foreach (var (key, value) in file.Kept)
        {
            // The lookup gives null for a missing key, which differs from any expected number, so
            // a lost value fails here too.
            if (read.get(key) != value)
            {
                return $"'{key}' reads {read.get(key)?.ToString() ?? "nothing"}, expected {value}";
            }
        }
        if (file.Dropped != null && read.get(file.Dropped) != null)
        {
            return $"'{file.Dropped}' kept a value it should have dropped";
        }
        return null;
    }

    /// <summary>
    /// LinkTarget is set even for a link whose target is missing, so such a link still counts as
    /// existing.
    /// </summary>
    private static bool Exists(string path) => FileKinds.Of(path) != FileKind.Missing || File.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>What each entry of the folder is and holds, so that a move can be told from a copy or a change.</summary>
    private static Dictionary<string, string> Snapshot(string dir)
    {
        var entries = new Dictionary<string, string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
        {
            entries[Path.GetFileName(entry)] = Describe(entry);
        }
        return entries;
    }

    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        // Links are tested first, so a link is described by where it points and not by the
        // contents of its target.
        if (info.LinkTarget != null)
        {
            return "link to " + info.LinkTarget;
        }
        // A regular file is described by its full contents in Base64, so equal descriptions mean
        // equal bytes.
        return FileKinds.Of(path) switch
        {
            FileKind.Directory => "folder",
            FileKind.Special => "special",
            FileKind.Regular => Convert.ToBase64String(File.ReadAllBytes(path)),
            var other => other.ToString(),
        };
    }
}
