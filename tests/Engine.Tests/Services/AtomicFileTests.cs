/*
 * Checks that AtomicFile.WriteAllText either replaces a file whole or leaves what was there, and
 * that starting a PreferencesStore clears temporary files from an interrupted save. Each test
 * compares the complete list of names in its own TempFolder, so a stray file fails it just as
 * wrong content does.
 */
namespace Engine.Tests.Services;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Replaces_the_content_and_leaves_no_temporary_file()
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "old content that is longer than the new");

        AtomicFile.WriteAllText(path, "新");

        Assert.Equal("新", File.ReadAllText(path));
        // These are the three UTF-8 bytes of the one character. Comparing raw bytes also rules out
        // a byte order mark, which ReadAllText would hide.
        Assert.Equal([0xE6, 0x96, 0xB0], File.ReadAllBytes(path));
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Fact]
    public void A_failed_rename_deletes_the_temporary_file_and_keeps_what_was_there()
    {
        // A directory cannot be replaced by a file, so the final rename fails.
        string path = _folder.File("taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal(["taken"], _folder.Names());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    [Fact]
    public void A_start_removes_the_temporary_files_a_killed_save_left_and_nothing_else()
    {
        using var log = new LogCapture();
        string path = _folder.File("prefs.json");
        // Each near miss breaks the pattern differently: another base name, no middle part,
        // upper-case hex, a further suffix, or letters that are not hex digits.
        string[] kept = ["other.json.0123abcd.tmp", "prefs.json.tmp", "prefs.json.0123ABCD.tmp", "prefs.json.0123abcd.tmp.bak", "prefs.json.live0000.tmp"];
        foreach (string name in (string[])["prefs.json.0123abcd.tmp", "prefs.json.deadbeef.tmp", .. kept])
        {
            File.WriteAllText(_folder.File(name), "{\"a\":1}");
        }
        string live = _folder.File("prefs.json.99999999.tmp");
        // This name does fit the pattern, but the file is held open without sharing, like a save
        // still in progress, so it must stay.
        using (new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            _ = new PreferencesStore(path);

            Assert.Equal([.. kept.Append("prefs.json.99999999.tmp").Order(StringComparer.Ordinal)], _folder.Names());
        }
        Assert.Empty(log.Messages);
    }
}
