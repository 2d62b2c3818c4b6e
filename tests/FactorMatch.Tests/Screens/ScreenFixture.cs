using Engine;
using FactorMatch.Tests.Services;
using Match3;

namespace FactorMatch.Tests.Screens;

/// <summary>
/// The game's own content on a headless host, with a fresh data folder (settings and
/// preferences) and the log lines written meanwhile.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    /// <param name="contentRoot">The content folder; the game's own when null.</param>
    public ScreenFixture(string? contentRoot = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "fm-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = GameSetUp.Headless(DataFolder, contentRoot);
        Log = new LogLines();
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public LogLines Log { get; }

    public static UIManager Manager => UIManager.Instance;

    public static T Top<T>() where T : UIPanel => Assert.IsType<T>(Manager.Top);

    /// <summary>Pushes and runs frames until the push is over.</summary>
    public void PushAndWait(string key, object? arguments = null, bool closeOther = false)
    {
        Manager.Push(key, arguments, closeOther);
        WaitForPush();
    }

    public void WaitForPush() => Host.RunUntilLoaded(() => !Manager.IsOpening, what: "the push");

    /// <summary>Presses and releases the pointer on the centre of <paramref name="target"/>: two frames.</summary>
    public void Click(Component target)
    {
        var at = CanvasSpace.ToView(((RectTransform)target.transform).WorldRect.center);
        Host.PointerDown(at);
        Host.PointerUp(at);
        Host.FlushInput();
    }

    /// <summary>The button at a path of child names below <paramref name="panel"/>.</summary>
    public static Button ButtonAt(Component panel, string path)
    {
        var t = panel.transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part) ?? throw new InvalidOperationException($"no '{part}' in '{path}' below '{panel.name}'");
        }
        return t.gameObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no Button at '{path}' below '{panel.name}'");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Host.RunFrames((int)Math.Ceiling((seconds / Host.FrameTime) - 1e-4));

    public void Back() => Host.PressKey("Keyboard", "escape");

    /// <summary>
    /// A content folder at <paramref name="folder"/> with a copy of every file of the game's own
    /// (asset keys may not lead through links) except <paramref name="missingKey"/>, for a screen that meets a template that will not load.
    /// </summary>
    public static string ContentWithout(string folder, string missingKey)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var skip = Path.GetFullPath(Path.Combine(source, missingKey));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFullPath(file) == skip)
            {
                continue;
            }
            var copy = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return folder;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
