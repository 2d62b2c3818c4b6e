using Engine;
using Match3;

namespace FactorMatch.Tests.Panels;

/// <summary>A headless host on the small panel templates under Fixtures/Shell; the recording log starts empty with it.</summary>
internal sealed class PanelFixture : IDisposable
{
    public const string A = "Panels/A.prefab";
    public const string B = "Panels/B.prefab";
    public const string C = "Panels/C.prefab";

    public PanelFixture() => Host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Shell"));

    public HeadlessHost Host { get; }

    public static UIManager Manager => UIManager.Instance;

    public static List<string> Log => RecordingPanel.Log;

    /// <summary>Pushes and runs frames until the push is over (the panel loaded and opened, or the load failed).</summary>
    public void PushAndWait(string key, object? arguments = null, bool closeOther = false)
    {
        Manager.Push(key, arguments, closeOther);
        Host.RunUntilLoaded(() => !Manager.IsOpening, what: $"the push of {key}");
    }

    public static RecordingPanel Top => (RecordingPanel)Manager.Top!;

    /// <summary>The log since the last call, then cleared.</summary>
    public static string[] TakeLog()
    {
        var lines = Log.ToArray();
        Log.Clear();
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
