using System.Globalization;
using Engine;

namespace Match3;

/// <summary>
/// The stage screen: one stage at a time with its level buttons, previous and next to
/// browse, enter to play the stage's map, and return to the title. Every opening fades in, slides
/// the buttons in to the places they had when the panel was made, and refreshes the level buttons.
/// </summary>
public sealed class SelectStagePanel : UIPanel
{
    private const string Music = "Assets/05.Audio Clip/BGM/BGM1.mp3";

    [SerializeField, Required] private Button m_Return_Button = null!;
    [SerializeField, Required] private Button m_Previous_Button = null!;
    [SerializeField, Required] private Button m_Next_Button = null!;
    [SerializeField, Required] private Button m_Enter_Button = null!;
    [SerializeField, Required] private Text m_CurrentStage_Text = null!;
    [SerializeField] private string[] m_StageName;

    /// <summary>One object per stage, in stage order; only the current stage's is active.</summary>
    public GameObject[] stageObjects = [];

    private RectTransform m_Return_Transform = null!;
    private RectTransform m_Previous_Transform = null!;
    private RectTransform m_Next_Transform = null!;
    private RectTransform m_Enter_Transform = null!;

    [Required]
    public LevelSelectPanel levelSelectPanel = null!;

    private float m_Return_Button_FianlPostion_X;
    private float m_Previous_Button_FinalPosition_x;
    private float m_Next_Button_FinalPosition_x;
    private float m_Enter_Button_FinalPosition_y;
    private readonly float m_AnimeDuration;
    private readonly float m_Offset;

    /// <summary>The stage shown, from 1; the template sets where it starts.</summary>
    public int m_CurrentSelectStage;

    private readonly Action m_PushTitle;

    public SelectStagePanel()
    {
        m_StageName = ["小学", "初中", "高中", "大学", "学海无涯"];
        m_AnimeDuration = 0.2f;
        m_Offset = 100f;
        m_PushTitle = PushTitle;
    }

    public override void OnCreat()
    {
        m_Return_Transform = m_Return_Button.gameObject.rectTransform;
        m_Previous_Transform = m_Previous_Button.gameObject.rectTransform;
        m_Next_Transform = m_Next_Button.gameObject.rectTransform;
        m_Enter_Transform = m_Enter_Button.gameObject.rectTransform;
        m_Return_Button_FianlPostion_X = m_Return_Transform.localPosition.X;
        m_Previous_Button_FinalPosition_x = m_Previous_Transform.localPosition.X;
        m_Next_Button_FinalPosition_x = m_Next_Transform.localPosition.X;
        m_Enter_Button_FinalPosition_y = m_Enter_Transform.localPosition.Y;
        m_Return_Button.onClick.AddListener(ButtonListener_Return);
        m_Enter_Button.onClick.AddListener(ButtonListener_Enter);
        m_Previous_Button.onClick.AddListener(ButtonListener_Previous);
        m_Next_Button.onClick.AddListener(ButtonListener_Next);
    }

    public override void OnOpen(object? arguments)
    {
        AudioManager.Instance.PlayBGM(Music);
        CanvasGroup.alpha = 0f;
        CanvasGroup.TweenAlpha(1f, m_AnimeDuration * 0.5f).SetEase(Ease.Linear);
        Shift(m_Return_Transform, -m_Offset, 0f);
        Shift(m_Previous_Transform, -m_Offset, 0f);
        Shift(m_Next_Transform, m_Offset, 0f);
        Shift(m_Enter_Transform, 0f, -m_Offset);
        m_Return_Transform.TweenAnchorPosX(m_Return_Button_FianlPostion_X, m_AnimeDuration).SetEase(Ease.Linear);
        m_Previous_Transform.TweenAnchorPosX(m_Previous_Button_FinalPosition_x, m_AnimeDuration).SetEase(Ease.Linear);
        m_Next_Transform.TweenAnchorPosX(m_Next_Button_FinalPosition_x, m_AnimeDuration).SetEase(Ease.Linear);
        m_Enter_Transform.TweenAnchorPosY(m_Enter_Button_FinalPosition_y, m_AnimeDuration).SetEase(Ease.Linear);
        levelSelectPanel.RefreshLevels();
    }

    private static void Shift(RectTransform target, float x, float y)
    {
        var p = target.localPosition;
        target.localPosition = new System.Numerics.Vector3(p.X + x, p.Y + y, p.Z);
    }

    // The screen freezes for its fade, as every screen that leaves does, so that a level chosen in
    // the fade cannot race it; and a fade that ends with the screen no longer on top leads nowhere.
    private void ButtonListener_Return()
    {
        SetFreeze(true);
        CanvasGroup.TweenAlpha(0f, m_AnimeDuration * 0.5f).SetEase(Ease.Linear).OnComplete(m_PushTitle);
    }

    private void PushTitle()
    {
        if (UIManager.Instance.Top == this)
        {
            UIManager.Instance.Push(PanelKeys.Title, null, true);
        }
    }

    private void ButtonListener_Enter()
        => UIManager.Instance.Push(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Stage_" + m_CurrentSelectStage.ToString(CultureInfo.InvariantCulture), PanelKeys.Battle), false);

    private void ButtonListener_Previous() => ChangeCurrentStage(-1);

    private void ButtonListener_Next() => ChangeCurrentStage(1);

    private void ChangeCurrentStage(int value)
    {
        var n = m_CurrentSelectStage + value;
        // As many stages as the template made pages for (the stage table's rows).
        if (n < 1 || n > stageObjects.Length)
        {
            return;
        }
        m_CurrentSelectStage = n;
        m_CurrentStage_Text.text = m_StageName[n - 1];
        foreach (var stage in stageObjects)
        {
            stage.SetActive(false);
        }
        stageObjects[n - 1].SetActive(true);
    }
}
