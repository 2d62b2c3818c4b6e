using Engine;

namespace Match3;

/// <summary>
/// Habits a desktop player brings: M mutes and unmutes all sound (a note on screen says which; the
/// stored volumes stay), and a window in the background pauses the game: the game clock stops, so
/// a countdown does not run down, and the music ducks until the window has the focus again. The
/// mute is kept in the window state for the next start. With a data folder found read-only, a
/// notice says once that nothing will be saved, when the first screen is up (after the logo), for
/// some seconds or until another scene comes in. One per host, kept across scene loads.
/// </summary>
public sealed class DesktopHabits : Component
{
    public const string TemplateKey = "Assets/04.Prefabs/Base/DesktopHabits.prefab";

    private const string Keys = """
        {
            "name": "Desktop Keys",
            "maps": [
                {
                    "name": "Desktop",
                    "actions": [ { "name": "Mute", "type": "Button" } ],
                    "bindings": [ { "path": "<Keyboard>/m", "action": "Mute" } ]
                }
            ]
        }
        """;

    private static readonly HostLocal<DesktopHabits> s_instance = new();

    /// <summary>The note on screen, in a display group that fades it.</summary>
    public Text note = null!;

    public CanvasGroup noteGroup = null!;

    public string mutedText = "";

    public string unmutedText = "";

    public string pausedText = "";

    /// <summary>Seconds a mute note stays before it fades.</summary>
    public float noteSeconds = 1.2f;

    /// <summary>The read-only notice: a box of its own, wide enough for a sentence, that the short notes leave be.</summary>
    public Text notice = null!;

    public CanvasGroup noticeGroup = null!;

    public string readOnlyText = "";

    /// <summary>Seconds the read-only notice stays before it fades: long enough to read it.</summary>
    public float noticeSeconds = 6f;

    /// <summary>The music's share of its volume while paused.</summary>
    public float duck = 0.25f;

    private const float FadeSeconds = 0.3f;

    private InputActionAsset _keys = null!;
    private WindowState _state = null!;
    private bool _paused;
    private float _scaleBefore = 1f;
    private float _noteAge = float.MaxValue;
    private float _noticeAge = float.MaxValue;
    private bool _noticeDue;
    private bool _sceneLoaded;
    private Scene? _noticeScene;

    /// <summary>True while the game waits for the window's focus.</summary>
    public bool Paused => _paused;

    /// <summary>The current host's habits, or null before <see cref="Install"/>.</summary>
    public static DesktopHabits? Current => s_instance.Value is { IsAlive: true } habits ? habits : null;

    /// <summary>Sets the habits up in the current host (once; later calls return the first), muted as <paramref name="state"/> was left.</summary>
    public static DesktopHabits Install(WindowState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Current is { } existing)
        {
            return existing;
        }
        var obj = Assets.Load<Template>(TemplateKey).Instantiate();
        DontDestroyOnLoad(obj);
        var habits = obj.GetComponent<DesktopHabits>()
            ?? throw new InvalidOperationException($"{TemplateKey} holds no DesktopHabits");
        habits._state = state;
        if (Application.persistentDataReadOnly)
        {
            habits._noticeDue = true;
            SceneManager.sceneLoaded += habits.OnFirstSceneLoaded;
        }
        AudioManager.Instance.Muted = state.mute;
        s_instance.Value = habits;
        return habits;
    }

    protected override void Awake()
    {
        _keys = InputActionAsset.FromJson(Keys, nameof(DesktopHabits));
        _keys.FindAction("Mute", throwIfNotFound: true)!.started += OnMute;
        noteGroup.alpha = 0f;
        noticeGroup.alpha = 0f;
    }

    protected override void OnEnable() => _keys.Enable();

    protected override void OnDisable() => _keys.Disable();

    private void OnMute(InputAction.CallbackContext context)
    {
        var audio = AudioManager.Instance;
        audio.Muted = !audio.Muted;
        _state.mute = audio.Muted;
        _state.Save();
        Show(audio.Muted ? mutedText : unmutedText);
    }

    protected override void Update()
    {
        var focused = GameHost.Current?.Input.windowFocused ?? true;
        if (!focused && !_paused)
        {
            Pause();
        }
        else if (focused && _paused)
        {
            Resume();
        }
        if (_paused)
        {
            return;
        }
        // Before the first scene, during the logo or while a screen loads there is nothing to read it over.
        if (_noticeDue && _sceneLoaded && GameObject.FindFirstObjectByType<GameLauncher>() == null && UIManager.Existing is not { IsOpening: true })
        {
            _noticeDue = false;
            notice.text = readOnlyText;
            _noticeAge = 0f;
            _noticeScene = SceneManager.GetActiveScene();
        }
        else if (_noticeScene != null && _noticeScene != SceneManager.GetActiveScene())
        {
            // The player has left the first screen: the notice fades rather than cover the next one.
            _noticeScene = null;
            _noticeAge = Math.Max(_noticeAge, noticeSeconds);
        }
        _noteAge += Time.deltaTime;
        _noticeAge += Time.deltaTime;
        noteGroup.alpha = Shown(_noteAge, noteSeconds);
        noticeGroup.alpha = Shown(_noticeAge, noticeSeconds);
    }

    private void OnFirstSceneLoaded(Scene scene)
    {
        _sceneLoaded = true;
        SceneManager.sceneLoaded -= OnFirstSceneLoaded;
    }

    private static float Shown(float age, float hold) => age < hold ? 1f : Math.Max(0f, 1f - ((age - hold) / FadeSeconds));

    private void Pause()
    {
        _paused = true;
        _scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        AudioManager.Instance.MusicDuck = duck;
        note.text = pausedText;
        noteGroup.alpha = 1f;
        _noteAge = float.MaxValue;
    }

    private void Resume()
    {
        _paused = false;
        Time.timeScale = _scaleBefore;
        AudioManager.Instance.MusicDuck = 1f;
        noteGroup.alpha = 0f;
        noticeGroup.alpha = 0f;
    }

    private void Show(string text)
    {
        note.text = text;
        _noteAge = 0f;
        noteGroup.alpha = 1f;
    }
}
