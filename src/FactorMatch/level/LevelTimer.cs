using Engine;

namespace Match3;

/// <summary>
/// Reach the target score before the countdown ends; the decision comes at time-up, not earlier.
/// Moves are unlimited. The time left shows as minutes:seconds and is written every frame.
/// </summary>
public class LevelTimer : Level
{
    public int timeInSeconds;

    public int targetScore;

    private float _timer;

    private bool _gameWon;

    // A loss at time-up would otherwise be decided again on every later frame, each time starting
    // one more result routine over the lost screen.
    private bool _gameLost;

    protected override void Start()
    {
        type = LevelType.Timer;
        hud.SetLevelType(LevelType.Timer);
        hud.SetScore(currentScore);
        hud.SetTarget(targetScore);
        TimerLabels.Prepare(timeInSeconds);
        hud.remainingText.text = TimerLabels.For(timeInSeconds);
    }

    protected override void Update()
    {
        _timer += Time.deltaTime;
        var left = timeInSeconds - _timer;
        hud.remainingText.text = TimerLabels.For(left <= 0f ? 0 : (int)left);
        if (left <= 0f && !_gameWon && !_gameLost)
        {
            if (currentScore < targetScore)
            {
                _gameLost = true;
                GameLose();
            }
            else
            {
                GameWin();
                _gameWon = true;
            }
        }
    }
}
