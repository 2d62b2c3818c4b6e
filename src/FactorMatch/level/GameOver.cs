using System.Collections;
using Engine;

namespace Match3;

/// <summary>
/// The result screen of a level scene, hidden during play: the lost result, or the won result with
/// the stars counting up every half second and then the score. Replay reloads the scene; done goes
/// back to the stage selection through the scene loader.
/// </summary>
public class GameOver : Component
{
    public const string ShowState = "GameOverShow";

    private static readonly WaitForSeconds s_starStep = new(0.5f);

    private static readonly Arg_SceneLoaderPanel arg0 = new("Main", PanelKeys.StageSelect);

    [Required]
    public GameObject screenParent = null!;

    /// <summary>What belongs to a won result only (score and stars).</summary>
    [Required]
    public GameObject scoreParent = null!;

    [Required]
    public Text loseText = null!;

    [Required]
    public Text scoreText = null!;

    /// <summary>Star pictures: the one at index i shows i stars.</summary>
    public Image[] stars = [];

    /// <summary>The bar under the result that names this attempt's replay file, and its text; none when the template has no such bar.</summary>
    public GameObject? replayBar;

    public Text? replayText;

    /// <summary>What stands before the file's path on that line.</summary>
    public string replayCaption = "";

    protected override void Start()
    {
        screenParent.SetActive(false);
        foreach (var star in stars)
        {
            star.gameObject.SetActive(false);
        }
    }

    public void ShowLose()
    {
        ShowReplayFile();
        screenParent.SetActive(true);
        scoreParent.SetActive(false);
        PlayShow();
    }

    public void ShowWin(int score, int starCount)
    {
        ShowReplayFile();
        screenParent.SetActive(true);
        loseText.gameObject.SetActive(false);
        scoreText.text = NumberText.Of(score);
        scoreText.gameObject.SetActive(false);
        PlayShow();
        StartCoroutine(ShowWinCoroutine(starCount));
    }

    private IEnumerator ShowWinCoroutine(int starCount)
    {
        yield return s_starStep;
        if (starCount >= stars.Length)
        {
            scoreText.gameObject.SetActive(true);
            yield break;
        }
        for (var i = 0; i <= starCount; i++)
        {
            stars[i].gameObject.SetActive(true);
            if (i > 0)
            {
                stars[i - 1].gameObject.SetActive(false);
            }
            yield return s_starStep;
        }
        scoreText.gameObject.SetActive(true);
    }

    // Where the attempt just played is kept, for a player who wants to hand it over (or, in a replay, the file it plays); nothing when it went unrecorded.
    private void ShowReplayFile()
    {
        if (replayText != null)
        {
            var file = ReplayPlayback.Active?.Source ?? (ReplayRecorder.Active is { Attempt: not null } recorder ? recorder.LastFile : null);
            replayText.text = file == null ? "" : replayCaption + file;
        }
        replayBar?.SetActive(replayText != null && replayText.text.Length > 0);
    }

    /// <summary>Plays the level again: the same scene loads anew; the panels above it stay.</summary>
    public void OnReplayClicked() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    /// <summary>Back to the stage selection: the scene loader, alone on the stack, loads "Main" and opens it.</summary>
    public void OnDoneClicked() => UIManager.Instance.Push(PanelKeys.SceneLoader, arg0, true);

    private void PlayShow() => GetComponent<Animator>()?.Play(ShowState);
}
