/*
 * Shows that the panel stack, audio and settings belong to the current host and not to the whole
 * process. Host makes a data folder with its own volume and a host that reads it, Push opens a
 * panel there, and Seen flattens the current services into one line to compare. One test runs two
 * hosts on two threads at once; the other switches between hosts on one thread and disposes one
 * midway. The static Instance members answer for whichever host is current, so that must be
 * settled before Push or Seen.
 */
using Engine;
using FactorMatch.Tests.Panels;
using Match3;

namespace FactorMatch.Tests.Services;

/// <summary>The game's services (panel stack, audio, settings) belong to the host they are used in.</summary>
public sealed class HostServicesTests : IDisposable
{
    private static readonly string Panels = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Shell");

    private readonly string _root = Path.Combine(Path.GetTempPath(), "fm-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A host on the small panels, with its own data folder whose settings file holds <paramref name="volume"/>.</summary>
    private HeadlessHost Host(string name, int volume)
    {
        var folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        // With $$ only doubled braces interpolate, so a volume of 20 writes {"BGMVolume":20}.
        File.WriteAllText(Path.Combine(folder, "Config.json"), $$"""{"BGMVolume":{{volume}}}""");
        var host = new HeadlessHost(Panels);
        // Set after the constructor, which makes the new host current, so the path goes to this
        // host and not the one before.
        Application.persistentDataPath = folder;
        return host;
    }

    private static void Push(HeadlessHost host, string key)
    {
        UIManager.Instance.Push(key);
        // Opening a panel takes frames, so the host runs until the push has finished; otherwise
        // the log could lack OnOpen.
        host.RunUntilLoaded(() => !UIManager.Instance.IsOpening, what: "the push of " + key);
    }

    /// <summary>What the current host's services hold, as one comparable line.</summary>
    private static string Seen() => string.Join(" | ",
        $"stack {UIManager.Instance.StackCount} top {UIManager.Instance.Top?.name}",
        $"log {string.Join(",", RecordingPanel.Log)}",
        $"config {ConfigManager.GetValue("BGMVolume", 100)} from {Path.GetFileName(Path.GetDirectoryName(ConfigManager.FilePath))}",
        $"music {AudioManager.Instance.BGMVolume}");

    [Fact]
    public async Task Hosts_on_two_threads_each_keep_their_own_panels_settings_and_audio()
    {
        using var bothPushed = new Barrier(2);
        string Run(string name, string panel, int volume)
        {
            using var host = Host(name, volume);
            Push(host, panel);
            // Audio does not take its volume from the settings here (the other test reads music
            // 100 beside config 70), so it is copied by hand to make both differ per host.
            AudioManager.Instance.BGMVolume = ConfigManager.GetValue("BGMVolume", 100)!.GetValue<int>();
            // Both pushed and both read their settings before either looks: a shared service would show the other's.
            bothPushed.SignalAndWait();
            host.RunFrames(3);
            return Seen();
        }
        // LongRunning asks for a thread of its own, since each run blocks at the barrier until the
        // other arrives.
        var a = Task.Factory.StartNew(() => Run("a", PanelFixture.A, 20), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b", PanelFixture.B, 70), TaskCreationOptions.LongRunning);

        Assert.Equal("stack 1 top A | log A.OnCreat,A.OnOpen | config 20 from a | music 20", await a);
        Assert.Equal("stack 1 top B | log B.OnCreat,B.OnOpen | config 70 from b | music 70", await b);
    }

    [Fact]
    public void Hosts_side_by_side_keep_their_services_across_switches_and_one_made_after_a_disposal_starts_fresh()
    {
        using var a = Host("a", 20);
        Push(a, PanelFixture.A);
        var managerA = UIManager.Instance;
        var audioA = AudioManager.Instance;
        audioA.BGMVolume = 20;
        ConfigManager.SetValue("Unsaved", 1);

        using var b = Host("b", 70);
        // The new host is current at once and untouched by the first: Top is null, which leaves
        // two spaces after "top", and music is at its default of 100.
        Assert.Equal("stack 0 top  | log  | config 70 from b | music 100", Seen());
        Push(b, PanelFixture.B);
        Assert.False(ConfigManager.TryGetValue("Unsaved", out _));

        a.MakeCurrent();
        Assert.Same(managerA, UIManager.Instance);
        Assert.Same(audioA, AudioManager.Instance);
        Assert.Equal("stack 1 top A | log A.OnCreat,A.OnOpen | config 20 from a | music 20", Seen());
        // The unsaved value is still there, so switching back found the same settings in memory
        // and did not reread the file.
        Assert.Equal(1, (int)ConfigManager.GetValue("Unsaved", 0)!);

        a.Dispose();
        b.MakeCurrent();
        Assert.Equal("stack 1 top B | log B.OnCreat,B.OnOpen | config 70 from b | music 100", Seen());

        // Made after a disposal, this host must get new services and not inherit those of the
        // disposed one.
        using var c = Host("c", 45);
        Assert.Equal("stack 0 top  | log  | config 45 from c | music 100", Seen());
        Assert.False(ConfigManager.TryGetValue("Unsaved", out _));
        Assert.NotSame(managerA, UIManager.Instance);
    }
}
