using Engine;

namespace Match3;

/// <summary>
/// The first screen: the title above a column of buttons, both sliding into place while the panel
/// fades in, with the title music. Its buttons lead to the stage selection (after a slide-out), the
/// settings, the description, a coming-soon note and a confirmation that resets all level
/// progress; the back key asks whether to quit.
/// </summary>
public sealed class TitlePanel : UIPanel
{
    private const string TitleMusic = "Assets/05.Audio Clip/BGM/BGM1.mp3";
    private const string BackSound = "Assets/05.Audio Clip/SFX/Wood.wav";

    [SerializeField, Required] private Button m_StartGame_Button = null!;
    [SerializeField, Required] private Button m_Test_Button = null!;
    [SerializeField, Required] private Button m_Setting_Button = null!;
    [SerializeField, Required] private Button m_Description_Button = null!;
    [SerializeField, Required] private RectTransform m_Title = null!;
    [SerializeField, Required] private RectTransform m_ButtonList = null!;
    [SerializeField, Required] private Image m_TestButtonImage = null!;
    [SerializeField, Required] private Text m_TestButtonText = null!;
    [SerializeField, Required] private Button m_ResetTestButton = null!;
    private float m_TitleFinal_Y;
    private float m_ButtonListFinal_Y;
    private readonly float m_Offset;
    private readonly float m_Duration;
    private readonly Arg_MessagePanel m_Arg0;
    private readonly Arg_MessagePanel m_Arg1;
    private readonly Arg_MessagePanel m_Arg2;

    // Set from the start button until the title closes: if the stage selection then fails to load,
    // the manager gives the title its input back and the title slides back in instead of staying blank.
    private bool m_LeavingForStage;
    private readonly Action m_PushStageSelect;

    public TitlePanel()
    {
        m_Offset = 100f;
        m_Duration = 0.2f;
        m_Arg0 = new Arg_MessagePanel("确定退出游戏吗？", false, QuitGame, null);
        m_Arg1 = new Arg_MessagePanel("敬请期待", true, null, null);
        m_Arg2 = new Arg_MessagePanel("是否重置所有关卡", false, m_ResetGame, null);
        m_PushStageSelect = PushStageSelect;
    }

    internal RectTransform TitleRect => m_Title;

    internal RectTransform ButtonList => m_ButtonList;

    internal Button StartButton => m_StartGame_Button;

    internal Button TestButton => m_Test_Button;

    internal Button SettingButton => m_Setting_Button;

    internal Button DescriptionButton => m_Description_Button;

    internal Button ResetButton => m_ResetTestButton;

    /// <summary>The coming-soon button's picture and caption, as the template made them.</summary>
    internal (Image image, Text text) TestButtonLook => (m_TestButtonImage, m_TestButtonText);

    public override void OnCreat()
    {
        m_TitleFinal_Y = m_Title.localPosition.Y;
        m_ButtonListFinal_Y = m_ButtonList.localPosition.Y;
        m_StartGame_Button.onClick.AddListener(ButtonListener_StartGame);
        m_Test_Button.onClick.AddListener(ButtonListener_Test);
        m_Setting_Button.onClick.AddListener(ButtonListener_Setting);
        m_Description_Button.onClick.AddListener(ButtonListener_Description);
        m_ResetTestButton.onClick.AddListener(ButtonResetListener_Test);
    }

    public override void OnOpen(object? arguments)
    {
        AudioManager.Instance.PlayBGM(TitleMusic);
        var title = m_Title.localPosition;
        m_Title.localPosition = title with { Y = title.Y + m_Offset };
        var list = m_ButtonList.localPosition;
        m_ButtonList.localPosition = list with { Y = list.Y - m_Offset };
        CanvasGroup.alpha = 0f;
        SlideIn();
    }

    private void SlideIn()
    {
        m_Title.TweenAnchorPosY(m_TitleFinal_Y, m_Duration).SetEase(Ease.Linear);
        m_ButtonList.TweenAnchorPosY(m_ButtonListFinal_Y, m_Duration).SetEase(Ease.Linear);
        CanvasGroup.TweenAlpha(1f, m_Duration).SetEase(Ease.Linear);
    }

    public override void OnClose() => m_LeavingForStage = false;

    protected override void OnUnfreeze()
    {
        if (m_LeavingForStage)
        {
            m_LeavingForStage = false;
            SlideIn();
        }
    }

    public override void OnClickEscape()
    {
        AudioManager.Instance.PlaySFX(BackSound);
        UIManager.Instance.Push(PanelKeys.Message, m_Arg0, false);
    }

    public void ButtonListener_StartGame()
    {
        SetFreeze(true);
        m_LeavingForStage = true;
        m_Title.TweenAnchorPosY(m_TitleFinal_Y + m_Offset, m_Duration).SetEase(Ease.Linear);
        m_ButtonList.TweenAnchorPosY(m_ButtonListFinal_Y - m_Offset, m_Duration).SetEase(Ease.Linear);
        CanvasGroup.TweenAlpha(0f, m_Duration).SetEase(Ease.Linear).OnComplete(m_PushStageSelect);
    }

    private void PushStageSelect() => UIManager.Instance.Push(PanelKeys.StageSelect, null, true);

    public void ButtonListener_Test() => UIManager.Instance.Push(PanelKeys.Message, m_Arg1, false);

    public void ButtonListener_Setting() => UIManager.Instance.Push(PanelKeys.Setting, null, false);

    public void ButtonListener_Description() => UIManager.Instance.Push(PanelKeys.ProjectDescription, null, false);

    public void ButtonResetListener_Test() => UIManager.Instance.Push(PanelKeys.Message, m_Arg2, false);

    /// <summary>Locks every level but the first again, saved at once.</summary>
    public static void m_ResetGame()
    {
        Prefs.SetInt("UnlockLevelIndex", 0);
        Prefs.Save();
    }

    public static void QuitGame() => Application.Quit();
}
