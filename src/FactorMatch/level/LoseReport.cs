using System.Globalization;
using Engine;

namespace Match3;

/// <summary>
/// What a lost result says was missing, for the level's goal kind: the score reached against the
/// target, or the obstacles left. Sits under the lost-result label and writes its texts when the
/// result screen shows (its object becomes active); every word and format is the template's.
/// In a format, {0} is the score, {1} the target score and {2} the obstacles left.
/// </summary>
public sealed class LoseReport : Component
{
    public Hud hud = null!;

    public Text reason = null!;

    public Text figure = null!;

    public Text caption = null!;

    public string movesReason = "";

    public string movesFigure = "{0} / {1}";

    public string movesCaption = "";

    public string timerReason = "";

    public string timerFigure = "{0} / {1}";

    public string timerCaption = "";

    public string obstacleReason = "";

    public string obstacleFigure = "{2}";

    public string obstacleCaption = "";

    protected override void OnEnable()
    {
        if (hud?.level is not { } level)
        {
            return;
        }
        var (why, figures, words) = level.Type switch
        {
            LevelType.Timer => (timerReason, timerFigure, timerCaption),
            LevelType.Obstacle => (obstacleReason, obstacleFigure, obstacleCaption),
            _ => (movesReason, movesFigure, movesCaption),
        };
        var target = level switch
        {
            LevelMoves m => m.targetScore,
            LevelTimer t => t.targetScore,
            _ => 0,
        };
        var left = level is LevelObstacles o ? o.ObstaclesLeft : 0;
        reason.text = why;
        figure.text = string.Format(CultureInfo.InvariantCulture, figures, level.CurrentScore, target, left);
        caption.text = words;
    }
}
