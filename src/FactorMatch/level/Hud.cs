using Engine;

namespace Match3;

/// <summary>
/// The in-level heads-up display: score with its star picture, the goal (target score or obstacles
/// left) and what is left (moves or time), each under a caption for the level type. It forwards a
/// won game to the result screen and keeps the level's best star count.
/// </summary>
public class Hud : Component
{
    public Level level = null!;

    public GameOver gameOver = null!;

    [Required]
    public Text remainingText = null!;

    [Required]
    public Text remainingSubText = null!;

    [Required]
    public Text targetText = null!;

    [Required]
    public Text targetSubtext = null!;

    [Required]
    public Text scoreText = null!;

    /// <summary>Star pictures: the one at index i shows i stars; one shows at a time.</summary>
    public Image[] stars = [];

    /// <summary>Seconds the score takes to count up to a new value; 0 shows it at once.</summary>
    public float countSeconds = 0.4f;

    private int _starIndex;
    private int _shownScore;
    private int _fromScore;
    private int _score;
    private float _countAge;

    /// <summary>The star count of the last score shown.</summary>
    public int StarIndex => _starIndex;

    protected override void Start()
    {
        ShowStars(_starIndex);
        // The count-up shows every score on its way: their texts are made with the level, not during play.
        NumberText.Prepare(2 * Math.Max(level.score3Star, Math.Max(level.score2Star, level.score1Star)));
    }

    protected override void Update()
    {
        if (_shownScore == _score)
        {
            return;
        }
        _countAge += Time.deltaTime;
        var t = Math.Clamp(_countAge / countSeconds, 0f, 1f);
        // Fast at first, settling on the score: the last points tick in one by one.
        var eased = 1f - ((1f - t) * (1f - t));
        ShowScore(t >= 1f ? _score : _fromScore + (int)MathF.Round((_score - _fromScore) * eased));
    }

    /// <summary>
    /// Shows a score and the stars it earns by the level's thresholds. A higher score counts up to it
    /// over <see cref="countSeconds"/>, so the player sees the points arrive; the stars change at once.
    /// </summary>
    public void SetScore(int score)
    {
        _fromScore = _shownScore;
        _score = score;
        _countAge = 0f;
        if (score <= _shownScore || countSeconds <= 0f)
        {
            ShowScore(score);
        }
        var count = StarCount(score, level.score1Star, level.score2Star, level.score3Star);
        ShowStars(count);
        _starIndex = count;
    }

    /// <summary>
    /// Stars for a score: the first row that holds, in this order, so thresholds that do not ascend
    /// still give an answer.
    /// </summary>
    public static int StarCount(int score, int score1Star, int score2Star, int score3Star)
    {
        if (score1Star <= score && score < score2Star)
        {
            return 1;
        }
        if (score2Star <= score && score < score3Star)
        {
            return 2;
        }
        return score >= score3Star ? 3 : 0;
    }

    public void SetTarget(int target) => targetText.text = NumberText.Of(target);

    public void SetRemaining(int remaining) => remainingText.text = NumberText.Of(remaining);

    public void SetRemaining(string remaining) => remainingText.text = remaining;

    /// <summary>The captions of the goal and of what is left; an unknown type leaves them.</summary>
    public void SetLevelType(LevelType type)
    {
        switch (type)
        {
            case LevelType.Timer:
                remainingSubText.text = "剩余时间";
                targetSubtext.text = "目标分数";
                break;
            case LevelType.Obstacle:
                remainingSubText.text = "剩余步数";
                targetSubtext.text = "剩余方块数";
                break;
            case LevelType.Moves:
                remainingSubText.text = "剩余步数";
                targetSubtext.text = "目标得分";
                break;
        }
    }

    /// <summary>
    /// Hands a won game to the result screen with the stars last shown, and keeps them as the level's
    /// best when they beat it. The best is saved at once: the unlock save of the win came a frame
    /// earlier, and a player who closes the game on the result screen would lose it otherwise.
    /// </summary>
    public void OnGameWin(int score)
    {
        gameOver.ShowWin(score, _starIndex);
        var key = SceneManager.GetActiveScene().name;
        if (Prefs.GetInt(key, 0) < _starIndex)
        {
            Prefs.SetInt(key, _starIndex);
            Prefs.Save();
        }
    }

    /// <summary>
    /// Hands a lost game to the result screen. The star picture goes back to none: on an obstacle
    /// level the score can pass the star thresholds without the level being won.
    /// </summary>
    public void OnGameLose()
    {
        _starIndex = 0;
        ShowStars(0);
        gameOver.ShowLose();
    }

    // The one place the score label is written: a counting-up display would take over here.
    private void ShowScore(int score)
    {
        if (score != _shownScore || scoreText.text.Length == 0)
        {
            scoreText.text = NumberText.Of(score);
        }
        _shownScore = score;
    }

    private void ShowStars(int count)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].gameObject.SetActive(i == count);
        }
    }
}
