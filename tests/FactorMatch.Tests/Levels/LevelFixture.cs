using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>
/// A headless game on a content folder of its own: the game's assets plus the level scenes under
/// Fixtures/Levels, and a preferences store in a file of its own. Boards are arranged by number
/// after the first fill, so every swap a test makes has a known outcome.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fm-level-" + Guid.NewGuid().ToString("N"));

    public LevelFixture()
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content", "Assets"), Path.Combine(_root, "Assets"));
        var scenes = Path.Combine(_root, "Scenes");
        Directory.CreateDirectory(scenes);
        var names = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Levels"), "*.scene"))
        {
            File.Copy(file, Path.Combine(scenes, Path.GetFileName(file)));
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        File.WriteAllText(Path.Combine(scenes, "SceneList.json"), $"{{ \"scenes\": [{string.Join(", ", names.Select(n => $"\"{n}\""))}] }}");
        Host = GameSetUp.Headless(_root, _root);
        PrefsFile = Path.Combine(_root, GameSetUp.PreferencesFile);
    }

    public HeadlessHost Host { get; }

    public string PrefsFile { get; }

    public Match3.Level Level { get; private set; } = null!;

    public GameGrid Grid { get; private set; } = null!;

    public Hud Hud { get; private set; } = null!;

    public GameOver GameOver { get; private set; } = null!;

    /// <summary>Loads a fixture scene; its set-up has not run yet (it runs before the next frame's updates).</summary>
    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Level = GameObject.FindFirstObjectByType<Match3.Level>() ?? throw new InvalidOperationException($"{scene} has no level");
        Grid = Level.gameGrid;
        Hud = Level.hud;
        GameOver = Hud.gameOver;
    }

    /// <summary>Runs until the first fill has settled, then gives every number tile the number 1, which relates to nothing.</summary>
    public void SettleQuiet()
    {
        Host.RunUntil(() => !Grid.IsFilling, 2000, what: "the fill to settle");
        for (var x = 0; x < Grid.xDim; x++)
        {
            for (var y = 0; y < Grid.yDim; y++)
            {
                if (Grid.PieceAt(x, y).ColorComponent is { } color)
                {
                    color._textNum = 1;
                }
            }
        }
    }

    /// <inheritdoc cref="ScriptedMoves.Matching"/>
    public void SwapMatching() => ScriptedMoves.Matching(Host, Grid);

    /// <inheritdoc cref="ScriptedMoves.Quiet"/>
    public void SwapQuiet() => ScriptedMoves.Quiet(Host, Grid);

    /// <summary>Which of the pictures is shown, as an index, or -1 for none.</summary>
    public static int Shown(Image[] pictures)
    {
        var shown = -1;
        for (var i = 0; i < pictures.Length; i++)
        {
            if (pictures[i].gameObject.activeInHierarchy)
            {
                shown = shown == -1 ? i : throw new InvalidOperationException($"pictures {shown} and {i} both show");
            }
        }
        return shown;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
