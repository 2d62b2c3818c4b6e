/*
 * Checks PreferencesStore, which reads named integers from a JSON file when constructed and writes
 * them back on Save. A file that cannot be used as a whole is renamed to .bad with one log line
 * and the store starts empty, while a single bad value is dropped and its neighbours stay.
 * Problems with the file are reported through the log and not thrown, so the tests read _log to
 * see them. Each test has its own folder and host.
 */
namespace Engine.Tests.Services;

public sealed class PreferencesStoreTests : IDisposable
{
    // The store logs through the current host, so this test's capture hears this test alone.
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();

    private string FilePath => _folder.File("prefs.json");

    public void Dispose()
    {
        // Goes before the host, so that it unsubscribes while the host it listens to is still
        // current.
        _log.Dispose();
        _folder.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Saved_values_load_back_in_order_as_compact_json()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("zeta", 1);
        store.SetInt("alpha", -2);
        store.SetInt("max", int.MaxValue);
        // Setting a key again changes its value but keeps its first place, so zeta still leads the
        // saved text.
        store.SetInt("zeta", 3);
        store.Save();

        Assert.Equal("""{"zeta":3,"alpha":-2,"max":2147483647}""", File.ReadAllText(FilePath));
        var loaded = new PreferencesStore(FilePath);
        Assert.Equal(3, loaded.GetInt("zeta"));
        Assert.Equal(-2, loaded.GetInt("alpha"));
        Assert.Equal(int.MaxValue, loaded.GetInt("max"));
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void Keys_are_read_with_defaults_and_can_be_deleted()
    {
        var store = new PreferencesStore(null);
        store.SetInt("music", 0);
        store.SetInt("sound", 5);

        Assert.True(store.HasKey("music"));
        // A stored zero is a value and must win over the default. The next check asks for the same
        // name with a capital letter and gets the default, as keys are case-sensitive.
        Assert.Equal(0, store.GetInt("music", 7));
        Assert.Equal(7, store.GetInt("Music", 7));
        Assert.False(store.HasKey("missing"));

        store.DeleteKey("music");
        // Deleting a key that is not there does nothing and does not throw.
        store.DeleteKey("missing");
        Assert.False(store.HasKey("music"));
        Assert.Equal(5, store.GetInt("sound"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void A_missing_file_starts_empty_and_an_in_memory_store_writes_nothing()
    {
        // A missing file is the normal first start, so it must not be logged as a fault.
        Assert.Equal(0, new PreferencesStore(FilePath).Count);

        var memory = new PreferencesStore(null);
        memory.SetInt("a", 1);
        // A null path means the store lives in memory only, and Save has nothing to write to.
        memory.Save();

        Assert.Empty(_folder.Names());
        Assert.Empty(_log.Messages);
    }

    [Theory]
    [InlineData("{\"a\":", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1,2]", "found an array")]
    [InlineData("null", "found null")]
    [InlineData("42", "found the number 42")]
    [InlineData("{\"a\":1,\"a\":2}", "members cannot be read")]
    public void An_unusable_file_is_logged_once_set_aside_and_replaced_by_defaults(string content, string fault)
    {
        File.WriteAllText(FilePath, content);

        var store = new PreferencesStore(FilePath);

        Assert.Equal(0, store.Count);
        string line = Assert.Single(_log.Messages);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
        // The file is moved and not copied, so the original name is free for the next save.
        Assert.Equal(["prefs.json.bad"], _folder.Names());
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));

        store.SetInt("a", 5);
        store.Save();
        // The new save must not touch the file set aside, which still holds the user's old
        // content.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
    }

    [Fact]
    public void A_named_pipe_at_the_file_is_unusable_and_never_opened()
    {
        NamedPipe.Make(FilePath);

        // Opening a pipe that has no writer would block the reader, so the store has to look at
        // the kind of entry before it opens it.
        var store = NamedPipe.MustNotBlock(FilePath, () => new PreferencesStore(FilePath));

        Assert.Equal(0, store.Count);
        Assert.Contains("not a regular file", Assert.Single(_log.Messages), StringComparison.Ordinal);
        Assert.Equal(["prefs.json.bad"], _folder.Names());
        store.SetInt("a", 5);
        store.Save();
        Assert.Equal("""{"a":5}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_file_over_the_size_cap_is_unusable()
    {
        // The padding alone is as long as the cap, so the rest of the text takes the file over it.
        // The JSON is valid and "a" is a good value, so only the size can be the reason to refuse
        // it.
        File.WriteAllText(FilePath, "{\"a\":1,\"pad\":\"" + new string(' ', (int)PreferencesStore.MaxFileBytes) + "\"}");

        var store = new PreferencesStore(FilePath);

        Assert.False(store.HasKey("a"));
        Assert.Contains("larger than", Assert.Single(_log.Messages), StringComparison.Ordinal);
        Assert.True(File.Exists(FilePath + ".bad"));
    }

    [Theory]
    [InlineData("\"loud\"", "the string \"loud\"")]
    [InlineData("1.5", "the number 1.5")]
    [InlineData("3000000000", "the number 3000000000")]
    [InlineData("true", "found true")]
    [InlineData("null", "null")]
    [InlineData("{}", "an object")]
    public void A_single_bad_value_is_dropped_and_the_others_stay(string badValue, string found)
    {
        // 3000000000 is a whole number but above int.MaxValue, 2147483647, so it counts as bad
        // just like 1.5 does.
        File.WriteAllText(FilePath, $$"""{"before":1,"bad":{{badValue}},"after":2}""");

        var store = new PreferencesStore(FilePath);

        Assert.Equal(1, store.GetInt("before"));
        Assert.Equal(2, store.GetInt("after"));
        Assert.Equal(-1, store.GetInt("bad", -1));
        string line = Assert.Single(_log.Messages);
        Assert.Contains("'bad'", line, StringComparison.Ordinal);
        Assert.Contains(found, line, StringComparison.Ordinal);
        // No .bad file appears, because the rest of the content was usable.
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Fact]
    public void Save_creates_the_folder_and_reports_a_failed_write_without_throwing()
    {
        string nested = Path.Combine(_folder.Path, "new", "prefs.json");
        var store = new PreferencesStore(nested);
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal("""{"a":1}""", File.ReadAllText(nested));

        // A directory that took the file's place after the start makes the rename fail.
        var blocked = new PreferencesStore(FilePath);
        Directory.CreateDirectory(FilePath);
        blocked.SetInt("a", 1);
        blocked.Save();
        // The caller gets no exception, so the log is where a failed save shows.
        Assert.Contains("not saved", _log.Messages[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_at_the_file_is_set_aside_with_one_line_and_the_next_save_writes_the_file()
    {
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        var store = new PreferencesStore(FilePath);
        store.SetInt("UnlockLevelIndex", 4);
        store.Save();

        Assert.Contains("a folder", Assert.Single(_log.Messages));
        // The folder is renamed with everything in it, so nothing inside is lost.
        Assert.True(Directory.Exists(Path.Combine(FilePath + ".bad", "inside")));
        // A second store reads the value from disk, which proves that a real file took the
        // folder's place.
        Assert.Equal(4, new PreferencesStore(FilePath).GetInt("UnlockLevelIndex"));
    }
}
