/*
 * Plays the shipped Level 1 headless and checks when the guide's hand and caption are visible,
 * what swap they propose and what puts them away. Tests go through Open, which loads the scene and
 * waits for the board, then read the proposed pair from Shown and often drag those pieces. The
 * seeded test builds a second host so that its board is fixed by the seed.
 */
using System.Globalization;
using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>The hand that shows a new player one matching swap on the shipped Level 1.</summary>
public sealed class FirstLevelGuideTests : IDisposable
{
    private readonly HeadlessHost _host = GameSetUp.Headless(null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The guide is read only once the board has stopped filling, plus five frames for it to
    /// appear. Preferences that affect it must be set before this call, since it loads the scene.
    /// </summary>
    private FirstLevelGuide Open()
    {
        _host.LoadScene("Level1");
        var guide = GameObject.FindFirstObjectByType<FirstLevelGuide>()!;
        _host.RunUntil(() => !guide.gameGrid.IsFilling, 2000, what: "the first fill");
        _host.RunFrames(5);
        return guide;
    }

    /// <summary>
    /// Both must hold: an active hand under a fully transparent caption group counts as hidden.
    /// </summary>
    private static bool Showing(FirstLevelGuide guide) => guide.hand.gameObject.activeSelf && guide.captionGroup.alpha > 0f;

    [Fact]
    public void A_new_player_sees_a_swap_that_matches_named_by_its_factor_and_following_the_hand_clears_it()
    {
        var guide = Open();
        var (from, to) = guide.Shown;
        Assert.True(Showing(guide));
        var line = guide.gameGrid.LineOfSwap(from!, to!, out var moved);
        // The piece that completes the line must be the one the hand starts from, not the one it
        // is dragged onto.
        Assert.Same(from, moved);
        var numbers = line!.Select(p => p.ColorComponent!._textNum).ToArray();
        // The expected factor is worked out from the line's own numbers, so the caption is checked
        // against the board rather than a fixed text.
        var factor = LineFactors.Common(guide.gameGrid.FactorMasks, numbers);
        Assert.Contains($"因数 {factor.ToString(CultureInfo.InvariantCulture)}", guide.caption.text);
        Assert.StartsWith($"把 {numbers[0].ToString(CultureInfo.InvariantCulture)} ", guide.caption.text);
        foreach (var n in numbers)
        {
            Assert.Contains(n.ToString(CultureInfo.InvariantCulture), guide.caption.text);
        }

        var level = GameObject.FindFirstObjectByType<LevelMoves>()!;
        _host.Drag(from!.transform.position, to!.transform.position);

        Assert.True(level.CurrentScore > 0);
        Assert.False(Showing(guide));
        // The refill and 30 more frames give the guide a chance to return, which it must not do.
        _host.RunUntil(() => !guide.gameGrid.IsFilling, 2000);
        _host.RunFrames(30);
        Assert.False(Showing(guide));
    }

    [Fact]
    public void Any_first_swap_puts_the_guide_away_even_one_that_matches_nothing()
    {
        var guide = Open();
        var grid = guide.gameGrid;
        // 1 shares no factor with other numbers, so neither swapped tile can complete a line,
        // whatever surrounds them.
        grid.PieceAt(0, 5).ColorComponent!._textNum = 1;
        grid.PieceAt(1, 5).ColorComponent!._textNum = 1;
        _host.Drag(grid.PieceAt(0, 5).transform.position, grid.PieceAt(1, 5).transform.position);
        Assert.False(Showing(guide));
    }

    [Fact]
    public void The_boards_idle_hint_waits_while_the_guide_shows_its_swap_and_comes_back_after()
    {
        var guide = Open();
        // 420 frames, seven seconds at 60 a second, without any input: the idle hint must stay
        // absent throughout that wait.
        _host.RunFrames(60 * 7);
        Assert.True(Showing(guide));
        Assert.Null(guide.feedback!.HintedSwap);

        var (from, to) = guide.Shown;
        _host.Drag(from!.transform.position, to!.transform.position);
        _host.RunUntil(() => guide.feedback.HintedSwap != null, 60 * 20, what: "the idle hint after the guide");
    }

    [Fact]
    public void Once_a_level_is_won_the_guide_never_shows()
    {
        // Written before Open, so the scene loads with the win already stored. The guide object
        // still exists; it just has no swap to show.
        Prefs.SetInt(Match3.Level.UnlockLevelIndexKey, 1);
        var guide = Open();
        Assert.False(Showing(guide));
        Assert.Null(guide.Shown.from);
    }
    // The sentence says the numbers line up, so the match it names lies in one row or one column
    // (these seeds' first boards list a bent match before any straight one).
    [Theory]
    [InlineData(8UL)]
    [InlineData(10UL)]
    [InlineData(26UL)]
    public void The_swap_shown_makes_a_straight_line_when_the_board_has_one(ulong seed)
    {
        using var host = GameSetUp.Headless(null, seed: seed);
        host.LoadScene("Level1");
        var guide = GameObject.FindFirstObjectByType<FirstLevelGuide>()!;
        host.RunUntil(() => !guide.gameGrid.IsFilling, 2000, what: "the first fill");
        host.RunFrames(5);

        var (from, to) = guide.Shown;
        var line = guide.gameGrid.LineOfSwap(from!, to!, out var moved);
        // The swap has not been made, so the moved piece still reports its old cell and is given
        // its target instead. With a piece going from (2,3) to (3,3) to join (3,1) and (3,2), the
        // raw cells would look bent, though the match is column 3.
        var cells = line!.Select(p => p == moved ? (to!.X, to.Y) : (p.X, p.Y)).ToArray();
        Assert.True(cells.All(c => c.Item1 == cells[0].Item1) || cells.All(c => c.Item2 == cells[0].Item2),
            "the guide's match is bent: " + string.Join(" ", cells));
    }
}
