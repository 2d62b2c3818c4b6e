using Engine;

namespace Match3;

/// <summary>
/// The overlay over a level or a stage map while it plays: it starts the battle music and has a
/// menu button that unfolds settings, a confirmed exit back to the stage screen, and return. It
/// pauses nothing: the level runs on below it.
/// </summary>
public sealed class BattlePanel : UIPanel
{
    private const string Music = "Assets/05.Audio Clip/BGM/Battle.mp3";

    [SerializeField, Required] private Button m_Menu_Button = null!;
    [SerializeField, Required] private GameObject m_OptionPanel = null!;
    [SerializeField, Required] private Button m_Setting_Button = null!;
    [SerializeField, Required] private Button m_ExitStage_Button = null!;
    [SerializeField, Required] private Button m_Return_Button = null!;

    private static readonly Arg_SceneLoaderPanel arg0 = new("Main", PanelKeys.StageSelect);
    private static readonly Arg_MessagePanel arg1 = new("是否退出当前关卡？", false, ExitStage, null);

    /// <summary>The option menu; unfolded by the menu button.</summary>
    internal GameObject OptionPanel => m_OptionPanel;

    public override void OnCreat()
    {
        m_OptionPanel.SetActive(false);
        m_Menu_Button.onClick.AddListener(ButtonListener_Menu);
        m_Setting_Button.onClick.AddListener(ButtonListener_Setting);
        m_ExitStage_Button.onClick.AddListener(ButtonListener_ExitStage);
        m_Return_Button.onClick.AddListener(ButtonListener_Return);
    }

    public override void OnOpen(object? arguments) => AudioManager.Instance.PlayBGM(Music);

    public override void OnRecycle() => m_OptionPanel.SetActive(false);

    private void ButtonListener_Menu() => m_OptionPanel.SetActive(true);

    private void ButtonListener_Return() => m_OptionPanel.SetActive(false);

    private void ButtonListener_Setting() => UIManager.Instance.Push(PanelKeys.Setting, null, false);

    private void ButtonListener_ExitStage() => UIManager.Instance.Push(PanelKeys.Message, arg1, false);

    private static void ExitStage() => UIManager.Instance.Push(PanelKeys.SceneLoader, arg0, true);
}
