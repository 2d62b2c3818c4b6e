/*
 * Drives the HUD and the result screen directly with chosen scores and star counts instead of
 * playing moves. The constructor loads a fixture level and runs one frame, because the level's
 * set-up runs only before that frame's updates. Timed behaviour is checked by advancing a known
 * number of frames and reading which pictures, texts or draw items are visible. The replay test
 * alone goes through pointer input and ends on a new level object.
 */
using Engine;

namespace FactorMatch.Tests.Levels;

/// <summary>The HUD's star rule and the result screen's timings and buttons, on a level scene whose set-up has run.</summary>
public sealed class HudAndResultTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public HudAndResultTests()
    {
        _f.Load("Moves3Target30");
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The results fit three bands tried in order: s1 up to but not including s2, s2 up to s3, and
    /// s3 upwards, with 0 stars when none holds. With 500, 400, 300 a score of 450 misses the
    /// first, is too high for the second and lands in the third.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 300, 99, 0)]
    [InlineData(100, 200, 300, 100, 1)]
    [InlineData(100, 200, 300, 299, 2)]
    [InlineData(100, 200, 300, 300, 3)]
    [InlineData(100, 200, 300, 5000, 3)]
    [InlineData(500, 400, 300, 450, 3)] // rows 1 and 2 fail, row 3 holds
    [InlineData(500, 400, 300, 250, 0)]
    [InlineData(100, 100, 300, 100, 2)] // an empty first band: row 2 holds
    public void The_score_picks_the_star_picture_by_the_first_row_that_holds(int s1, int s2, int s3, int score, int stars)
    {
        var level = _f.Level;
        (level.score1Star, level.score2Star, level.score3Star) = (s1, s2, s3);
        _f.Hud.SetScore(score);
        Assert.Equal(stars, LevelFixture.Shown(_f.Hud.stars));
        Assert.Equal(stars, _f.Hud.StarIndex);
        // The stars are right at once, but the score text counts up and needs frames to arrive.
        _f.Host.RunFrames(30);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Hud.scoreText.text);
    }

    [Fact]
    public void A_higher_score_counts_up_to_its_value_and_a_lower_one_shows_at_once()
    {
        _f.Hud.SetScore(0);
        _f.Hud.SetScore(300);
        _f.Host.RunFrames(6);
        var midway = int.Parse(_f.Hud.scoreText.text, System.Globalization.CultureInfo.InvariantCulture);
        // Strictly between the two ends, which proves the text is neither stuck at 0 nor jumping
        // to 300.
        Assert.InRange(midway, 1, 299);
        _f.Host.RunFrames(30);
        Assert.Equal("300", _f.Hud.scoreText.text);
        _f.Hud.SetScore(120);
        // No frame runs after the lower score is set, so the text must change within the call.
        Assert.Equal("120", _f.Hud.scoreText.text);
    }

    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 3 }, 2.5f)]
    [InlineData(1, new[] { 0, 1 }, 1.5f)]
    [InlineData(0, new[] { 0 }, 1.0f)]
    [InlineData(4, new int[0], 0.5f)] // no picture for 4 stars: the count is skipped
    public void A_won_result_counts_the_stars_up_every_half_second_then_shows_the_score(int starCount, int[] pictures, float scoreAt)
    {
        var over = _f.GameOver;
        Assert.False(over.screenParent.activeSelf);
        over.ShowWin(1234, starCount);
        Assert.True(over.screenParent.activeSelf);
        Assert.False(over.loseText.gameObject.activeSelf);
        // The text is filled in immediately, while its object stays inactive until the stars are
        // done.
        Assert.Equal("1234", over.scoreText.text);
        // Frames of 0.1 s; look in the middle of each half-second step.
        var elapsed = 0f;
        // The first look is at 0.3 s and the rest follow every 0.5 s. For 3 stars they fall at
        // 0.3, 0.8, 1.3, 1.8 and 2.3 s, showing no picture, then 0, 1, 2 and 3. The last look
        // comes 0.2 s before the score is due, so the score is still hidden then.
        for (var step = 0; step <= pictures.Length; step++)
        {
            _f.Host.RunFrames(step == 0 ? 3 : 5, 0.1f);
            elapsed = step == 0 ? 0.3f : elapsed + 0.5f;
            var expected = step == 0 ? -1 : pictures[step - 1];
            Assert.True(expected == LevelFixture.Shown(over.stars), $"at {elapsed:0.0} s picture {LevelFixture.Shown(over.stars)} shows, {expected} expected");
            Assert.Equal(elapsed > scoreAt, over.scoreText.gameObject.activeSelf);
        }
        // One more second passes the due time in every row: 3 stars reach 3.3 s against 2.5 s.
        _f.Host.RunFrames(10, 0.1f);
        Assert.True(over.scoreText.gameObject.activeSelf);
        Assert.Equal(pictures.Length == 0 ? -1 : pictures[^1], LevelFixture.Shown(over.stars));
    }

    [Fact]
    public void A_lost_result_hides_the_won_part_and_plays_the_show_animation()
    {
        _f.GameOver.ShowLose();
        Assert.True(_f.GameOver.screenParent.activeSelf);
        Assert.False(_f.GameOver.scoreParent.activeSelf);
        Assert.True(_f.GameOver.loseText.gameObject.activeInHierarchy);
        Assert.Equal("GameOverShow", _f.GameOver.GetComponent<Animator>()!.current?.name);

        // For half a second the board's last clear shows through: nothing of the screen draws yet.
        _f.Host.RunFrames(30);
        // Items may already be in the draw list, but they must be almost transparent or cover next
        // to no area.
        Assert.DoesNotContain(Drawn(), item => item.Alpha > 0.01f && item.VisibleRect.width * item.VisibleRect.height > 1f);
        _f.Host.RunFrames(30);
        Assert.Contains(Drawn(), item => item.Name == "Panel" && item.Rect.width > 800f);
    }

    private List<DrawItem> Drawn() => _f.Host.Backend.LastFrame!.ItemsOf(_f.GameOver.screenParent, includeChildren: true);

    [Fact]
    public void Replay_loads_the_same_scene_anew()
    {
        var before = _f.Level;
        _f.GameOver.ShowLose();
        // The panel arrives after the board's last clear has been seen.
        _f.Host.RunUntil(() => _f.GameOver.GetComponent<Animator>()!.current == null, 120, what: "the show animation");
        var replay = _f.GameOver.screenParent.transform.Find("Panel")!.Find("Replay")!;
        // The button's centre is in canvas space and the pointer works in view space, hence the
        // conversion; press and release share one point so that they form a click.
        _f.Host.PointerDown(CanvasSpace.ToView(Centre(replay)));
        _f.Host.PointerUp(CanvasSpace.ToView(Centre(replay)));
        _f.Host.FlushInput();
        _f.Host.RunFrame();
        var after = GameObject.FindFirstObjectByType<Match3.Level>()!;
        Assert.NotSame(before, after);
        // A new level alone is not enough: the old one must be destroyed, not left beside it.
        Assert.False(before.IsAlive);
        Assert.Equal("Moves3Target30", SceneManager.GetActiveScene().name);
        Assert.False(after.hud.gameOver.screenParent.activeSelf);
    }

    /// <summary>
    /// The cast throws for a transform that is not a RectTransform, so this serves UI objects only.
    /// </summary>
    private static System.Numerics.Vector2 Centre(Transform t) => ((RectTransform)t).WorldRect.center;
}
