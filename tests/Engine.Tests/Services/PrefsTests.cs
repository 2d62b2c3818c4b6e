/*
 * Checks that the static Prefs calls go to the store assigned to Prefs.Store, and that the store
 * in use follows the current HeadlessHost. A fresh host is made before each test and disposed
 * after it. The second test switches hosts with MakeCurrent, so the order of those calls decides
 * which values are read.
 */
namespace Engine.Tests.Services;

public sealed class PrefsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
        // The key was deleted, so the caller's default of 9 comes back rather than the stored 1.
        Assert.Equal(9, Prefs.GetInt("gone", 9));
        Assert.Equal("""{"level":4}""", File.ReadAllText(folder.File("prefs.json")));

        Prefs.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
    }

    [Fact]
    public void Each_host_keeps_its_own_preferences()
    {
        Prefs.SetInt("UnlockLevelIndex", 3);
        using (var other = new HeadlessHost())
        {
            Assert.False(Prefs.HasKey("UnlockLevelIndex"));
            Prefs.SetInt("UnlockLevelIndex", 8);
            _host.MakeCurrent();
            Assert.Equal(3, Prefs.GetInt("UnlockLevelIndex"));
            other.MakeCurrent();
            Assert.Equal(8, Prefs.GetInt("UnlockLevelIndex"));
        }
        // The disposed host was the current one, so no host is current until _host is made current
        // again.
        Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("UnlockLevelIndex"));
        _host.MakeCurrent();
        Assert.Equal(3, Prefs.GetInt("UnlockLevelIndex"));
    }
}
