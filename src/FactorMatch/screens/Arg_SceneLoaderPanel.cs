namespace Match3;

/// <summary>What the scene loader loads, and the panel it opens once that scene is active.</summary>
public sealed class Arg_SceneLoaderPanel(string sceneName, string UIPanelName)
{
    public string SceneName = sceneName;

    /// <summary>Asset key of the panel pushed, with close-others, when the scene is active.</summary>
    public string UIPanelName = UIPanelName;
}
