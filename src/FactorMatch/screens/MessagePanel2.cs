using Engine;

namespace Match3;

/// <summary>
/// The level confirmation: shows "第n关" for the level number it is opened with; confirm closes it
/// and then loads the scene "Level" + n behind the scene loader, which opens the battle overlay.
/// Opened without a number it logs one line and closes at once, since there is no level to offer.
/// </summary>
public sealed class MessagePanel2 : MessagePanelBase
{
    // The offer is class-wide within a host; hosts side by side each keep their own.
    private static readonly HostLocal<Arg_SceneLoaderPanel> s_Offer = new();

    private static Arg_SceneLoaderPanel arg0 => s_Offer.Value ?? (s_Offer.Value = new("Level1", PanelKeys.Battle));

    private static string levelName
    {
        get => arg0.SceneName;
        set => arg0.SceneName = value;
    }

    [Required]
    public Text m_LevelName = null!;

    private readonly Action m_LoadLevel;

    public MessagePanel2() => m_LoadLevel = LoadLevel;

    /// <summary>The scene the last opening offered.</summary>
    internal static string LevelName => levelName;

    public override void OnOpen(object? arguments)
    {
        var n = arguments?.ToString();
        if (string.IsNullOrEmpty(n))
        {
            Debug.Log("MessagePanel2: opened without a level number");
            UIManager.Instance.Pop();
            return;
        }
        m_LevelName.text = "第" + n + "关";
        levelName = "Level" + n;
        m_Cancel.gameObject.SetActive(true);
        Expand();
    }

    /// <summary>Closes, and after its own pop pushes the scene loader over an otherwise empty stack, so that pop never takes the loader.</summary>
    public override void ClickListener_Confirm() => Collapse(m_LoadLevel);

    private static void LoadLevel() => UIManager.Instance.Push(PanelKeys.SceneLoader, arg0, true);
}
