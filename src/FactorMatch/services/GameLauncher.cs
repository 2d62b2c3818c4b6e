using System.Text.Json;
using Engine;

namespace Match3;

/// <summary>
/// Sits in the first scene: on creation it applies the stored volumes and frame rate; before the
/// first frame it loads "Main" in place of the first scene and, once that has loaded, asks for the
/// title. Unless "SkipStartupLogo" is stored as true, the logo plays meanwhile and "Main" comes in
/// when it has gone (or was tapped away): the start waits at most the logo's own display time.
/// </summary>
public sealed class GameLauncher : Component
{
    /// <summary>The start-up logo of the first scene.</summary>
    public StartupLogo? VideoPlayer;

    private static readonly Action<SceneLoadOperation> s_OpenTitle = OpenTitle;

    /// <summary>The scene that replaces the first one.</summary>
    public const string NextScene = "Main";

    protected override void Awake()
    {
        AudioManager.Instance.BGMVolume = ConfigManager.GetValue("BGMVolume", 100)!.GetValue<int>();
        AudioManager.Instance.SFXVolume = ConfigManager.GetValue("SFXVolume", 100)!.GetValue<int>();
        Application.targetFrameRate = ConfigManager.GetValue("TargetFrameRate", 60)!.GetValue<int>();
    }

    protected override void Start() => GameStart();

    /// <summary>Replaces the first scene by "Main", then pushes the title.</summary>
    public void GameStart()
    {
        var operation = SceneManager.LoadSceneAsync(NextScene);
        operation.completed += s_OpenTitle;
        if (VideoPlayer == null)
        {
            return;
        }
        if (SkipStartupLogo())
        {
            VideoPlayer.gameObject.SetActive(false);
            return;
        }
        operation.allowSceneActivation = false;
        VideoPlayer.Play(() => operation.allowSceneActivation = true);
    }

    private static bool SkipStartupLogo()
        => ConfigManager.TryGetValue("SkipStartupLogo", out var value) && value?.GetValueKind() == JsonValueKind.True;

    // The launcher went with the first scene by now: nothing here may depend on it.
    private static void OpenTitle(SceneLoadOperation operation)
    {
        if (operation.error != null)
        {
            Debug.LogError($"GameLauncher: scene 'Main' did not load: {Debug.ToOneLine(operation.error.Message)}");
        }
        UIManager.Instance.Push(PanelKeys.Title, null, false);
    }
}
