using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Match3;

/// <summary>
/// The settings: music and effect volumes on two sliders with their figures, a target frame rate
/// of 60, 90 or 120 with a marker that slides to the chosen button, the start-up logo switch, and
/// two memory figures. Volumes and frame rate apply at once; the settings file is written when the
/// screen closes. Its content unfolds when it opens and folds away before it closes.
/// </summary>
public sealed class SettingPanel : UIPanel
{
    private const long BytesPerMegabyte = 1048576;

    [SerializeField, Required] private RectTransform m_Content = null!;
    private Vector2 m_Content_Expand_SizeDelta;
    private Vector2 m_Content_Collapse_SizeDelta;
    private readonly float m_Anime_Duration;
    [SerializeField, Required] private Button m_CloseButton = null!;
    [SerializeField, Required] private Text m_BGM_Number = null!;
    [SerializeField, Required] private Slider m_BGM_Slider = null!;
    [SerializeField, Required] private Text m_SFX_Number = null!;
    [SerializeField, Required] private Slider m_SFX_Slider = null!;
    [SerializeField, Required] private Button m_FrameRate60_Button = null!;
    [SerializeField, Required] private Button m_FrameRate90_Button = null!;
    [SerializeField, Required] private Button m_FrameRate120_Button = null!;
    [SerializeField, Required] private RectTransform m_FrameRateForeground = null!;
    private int m_TargetFrameRate;
    [SerializeField, Required] private Text m_AllMemory_Text = null!;
    [SerializeField, Required] private Text m_MonoMemory_Text = null!;

    /// <summary>The start-up logo switch; its listener is bound in the template.</summary>
    [SerializeField, Required] private Toggle m_SkipStartupLogo_Toggle = null!;

    private readonly Action m_Pop;

    public SettingPanel()
    {
        m_Anime_Duration = 0.15f;
        m_Pop = Pop;
    }

    internal RectTransform Content => m_Content;

    internal (Slider bgm, Text bgmNumber, Slider sfx, Text sfxNumber) Volumes => (m_BGM_Slider, m_BGM_Number, m_SFX_Slider, m_SFX_Number);

    internal (Button fps60, Button fps90, Button fps120, RectTransform marker) FrameRate => (m_FrameRate60_Button, m_FrameRate90_Button, m_FrameRate120_Button, m_FrameRateForeground);

    internal int TargetFrameRate => m_TargetFrameRate;

    internal Button CloseButton => m_CloseButton;

    internal Toggle SkipStartupLogoToggle => m_SkipStartupLogo_Toggle;

    internal (Text all, Text managed) Memory => (m_AllMemory_Text, m_MonoMemory_Text);

    public override void OnCreat()
    {
        m_Content_Expand_SizeDelta = m_Content.sizeDelta;
        m_Content_Collapse_SizeDelta = new Vector2(m_Content_Expand_SizeDelta.X, 0f);
        m_BGM_Slider.value = ConfigManager.GetValue("BGMVolume", 100)!.GetValue<int>();
        m_SFX_Slider.value = ConfigManager.GetValue("SFXVolume", 100)!.GetValue<int>();
        // The figures start empty in the template: they show the stored volumes from the first opening.
        m_BGM_Number.text = Figure(m_BGM_Slider.value);
        m_SFX_Number.text = Figure(m_SFX_Slider.value);
        m_TargetFrameRate = ConfigManager.GetValue("TargetFrameRate", 90)!.GetValue<int>();
        var marked = ButtonFor(m_TargetFrameRate);
        if (marked != null)
        {
            m_FrameRateForeground.SetParent(marked.transform, worldPositionStays: true);
            m_FrameRateForeground.localPosition = Vector3.Zero;
        }
        // Shown as stored, without a word to its listener: a switch must not forget the player's choice.
        m_SkipStartupLogo_Toggle.SetIsOnWithoutNotify(ConfigManager.TryGetValue("SkipStartupLogo", out var skip) && skip?.GetValueKind() == JsonValueKind.True);
        m_CloseButton.onClick.AddListener(Close);
        m_BGM_Slider.onValueChanged.AddListener(SliderListener_BGM);
        m_SFX_Slider.onValueChanged.AddListener(SliderListener_SFX);
        m_FrameRate120_Button.onClick.AddListener(ButtonListener_FrameRate120);
        m_FrameRate90_Button.onClick.AddListener(ButtonListener_FrameRate90);
        m_FrameRate60_Button.onClick.AddListener(ButtonListener_FrameRate60);
    }

    public override void OnOpen(object? arguments)
    {
        m_AllMemory_Text.text = Megabytes(MemoryStats.TotalUsedBytes);
        m_MonoMemory_Text.text = Megabytes(MemoryStats.ManagedUsedBytes);
        m_Content.sizeDelta = m_Content_Collapse_SizeDelta;
        m_Content.TweenSizeDelta(m_Content_Expand_SizeDelta, m_Anime_Duration).SetEase(Ease.Linear);
    }

    /// <summary>Whole megabytes, truncated, followed by "M".</summary>
    internal static string Megabytes(long bytes) => (bytes / BytesPerMegabyte).ToString(CultureInfo.InvariantCulture) + "M";

    /// <summary>Folds the content away, then pops; a second tap meets a frozen panel.</summary>
    public void Close()
    {
        SetFreeze(true);
        m_Content.TweenSizeDelta(m_Content_Collapse_SizeDelta, m_Anime_Duration).SetEase(Ease.Linear).OnComplete(m_Pop);
    }

    private static void Pop() => UIManager.Instance.Pop();

    /// <summary>Saves whatever closed the screen: its own close button or a close-others push.</summary>
    public override void OnClose()
    {
        ConfigManager.SetValue("BGMVolume", (int)m_BGM_Slider.value);
        ConfigManager.SetValue("SFXVolume", (int)m_SFX_Slider.value);
        ConfigManager.SetValue("TargetFrameRate", m_TargetFrameRate);
        ConfigManager.PersistentSaveToLocal();
    }

    public void SliderListener_BGM(float value)
    {
        m_BGM_Number.text = Figure(value);
        AudioManager.Instance.BGMVolume = value;
    }

    public void SliderListener_SFX(float value)
    {
        m_SFX_Number.text = Figure(value);
        AudioManager.Instance.SFXVolume = value;
    }

    private static string Figure(float value) => value.ToString("F0", CultureInfo.InvariantCulture);

    public void ButtonListener_FrameRate120() => ChooseFrameRate(120, m_FrameRate120_Button);

    public void ButtonListener_FrameRate90() => ChooseFrameRate(90, m_FrameRate90_Button);

    public void ButtonListener_FrameRate60() => ChooseFrameRate(60, m_FrameRate60_Button);

    private void ChooseFrameRate(int rate, Button button)
    {
        if (m_TargetFrameRate == rate)
        {
            return;
        }
        m_FrameRateForeground.SetParent(button.transform, worldPositionStays: true);
        m_FrameRateForeground.TweenPositionX(button.transform.position.X, 0.15f);
        m_TargetFrameRate = rate;
        Application.targetFrameRate = rate;
    }

    /// <summary>Stored as a JSON boolean; it reaches the file when the screen closes.</summary>
    public void ToggleListener_SkipSartupLogo(bool value) => ConfigManager.SetValue("SkipStartupLogo", value);

    private Button? ButtonFor(int rate) => rate switch
    {
        120 => m_FrameRate120_Button,
        90 => m_FrameRate90_Button,
        60 => m_FrameRate60_Button,
        _ => null,
    };
}
