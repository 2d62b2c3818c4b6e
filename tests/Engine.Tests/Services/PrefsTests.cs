namespace Engine.Tests.Services;

public sealed class PrefsTests : IDisposable
{
    private readonly PreferencesStore _previous = Prefs.Store;

    public void Dispose() => Prefs.Store = _previous;

    [Fact]
    public void The_facade_goes_to_the_current_store()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.File("prefs.json"));
        Prefs.Store = store;

        Prefs.SetInt("level", 4);
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Prefs.Save();

        Assert.Equal(4, store.GetInt("level"));
        Assert.True(Prefs.HasKey("level"));
        Assert.Equal(9, Prefs.GetInt("gone", 9));
        Assert.Equal("""{"level":4}""", File.ReadAllText(folder.File("prefs.json")));

        Prefs.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
    }
}
