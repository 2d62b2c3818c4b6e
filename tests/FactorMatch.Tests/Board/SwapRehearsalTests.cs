/*
 * Plays seeded levels twice, with and without a rehearsal, and compares everything that could
 * differ afterwards. Play drives one whole game by dragging tiles and returns a text per settled
 * board, made by Board, plus the states of the random streams; the tests then compare two such
 * lists. The third test listens in instead: two recorders that differ only in IRehearsingObserver
 * are added before the first frame, and what each of them heard is checked. Runs are comparable
 * only because all of them use the same seed and choose moves by the same rules.
 */
using System.Globalization;
using System.Text;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>
/// A board rehearses a matching and a refused swap before play, on a scratch board nobody sees:
/// the level then plays exactly as it would without it, and only observers that take part hear it.
/// </summary>
public sealed class SwapRehearsalTests
{
    private const ulong Seed = 23;

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level11")]
    [InlineData("Level12")]
    public void A_seeded_level_plays_the_same_with_and_without_its_rehearsal(string scene)
    {
        var plain = Play(scene, rehearseOnLoad: false, rehearseMidGame: false);

        Assert.Equal(plain, Play(scene, rehearseOnLoad: true, rehearseMidGame: false));
    }

    [Fact]
    public void A_rehearsal_on_a_settled_board_in_the_middle_of_play_changes_nothing_that_follows()
    {
        // Both runs rehearse on load, so the rehearsal in the middle of play is the only
        // difference between them.
        var plain = Play("Level1", rehearseOnLoad: true, rehearseMidGame: false);

        Assert.Equal(plain, Play("Level1", rehearseOnLoad: true, rehearseMidGame: true));
    }

    [Fact]
    public void Only_observers_that_take_part_hear_the_rehearsal_and_the_level_counts_nothing()
    {
        using var host = GameSetUp.Headless(null, seed: Seed);
        host.LoadScene("Level1");
        var level = (LevelMoves)GameObject.FindFirstObjectByType<Match3.Level>()!;
        var grid = level.gameGrid;
        var taking = new Recorder();
        var other = new PlainRecorder();
        // Added after the scene has loaded but before its first frame, which is when the rehearsal
        // runs. Added any later, the recorder would hear nothing.
        grid.AddObserver(taking);
        grid.AddObserver(other);

        host.RunFrame();

        // The first row of events is the matching swap, with three tiles cleared, and the second
        // the refused one. Both end in "counted" and "released", and begin and end enclose them.
        Assert.Equal(
            [
                "begin",
                "pressed 64", "entered", "line 64 64 64", "cleared", "cleared", "cleared", "counted", "released",
                "pressed", "entered", "refused", "counted", "released",
                "end",
            ],
            taking.Heard);
        Assert.Empty(other.Heard);
        // The recorder heard two moves counted and three tiles cleared, yet the real level's score
        // has not moved.
        Assert.Equal(0, level.CurrentScore);
        Assert.False(grid.IsRehearsing);
        var feedback = GameObject.FindFirstObjectByType<BoardFeedback>()!;
        Assert.Equal(0, feedback.PopupsShowing);
        Assert.Equal(0, feedback.SparksShowing);
        Assert.Null(feedback.LiftedPiece);
        // The scratch board's tiles went back: every active piece under the board stands in its grid.
        var pieces = new List<GamePiece>();
        // Inactive children are left out by default, so spare tiles do not appear here and each
        // piece found must be one the grid knows.
        grid.gameObject.GetComponentsInChildren(pieces);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            Assert.Same(piece, grid.PieceAt(piece.X, piece.Y));
        }
    }

    // Per settled board: every cell's kind, number and which piece object holds it (the pieces'
    // order under the board is the same in every run, so a spare handed out in another order shows);
    // then the score and the three random streams' states.
    private static List<string> Play(string scene, bool rehearseOnLoad, bool rehearseMidGame)
    {
        using var host = GameSetUp.Headless(null, seed: Seed);
        host.LoadScene(scene);
        if (!rehearseOnLoad)
        {
            // Has to come before the first frame is run, since the rehearsal takes place in that
            // frame.
            GameObject.FindFirstObjectByType<SwapRehearsal>()!.enabled = false;
        }
        var level = GameObject.FindFirstObjectByType<Match3.Level>()!;
        var grid = level.gameGrid;
        var boards = new List<string>();
        for (var move = 0; move < 8 && !grid.IsGameOver; move++)
        {
            host.RunUntil(() => !grid.IsFilling, 600, what: "the fill");
            // Long enough for every effect of the last swap to have ended.
            host.RunFrames(90);
            boards.Add(Board(grid, level));
            // The board of move 3 is already recorded at this point, so a trace left by the
            // rehearsal would show from the next entry on.
            if (rehearseMidGame && move == 3)
            {
                grid.Rehearse();
            }
            // Moves 2 and 6 try a swap that matches nothing, so the way back is compared too. When
            // the bottom row has no such pair, the move falls through to a matching swap.
            if (move % 4 == 2 && Refused(grid) is { } refused)
            {
                host.Drag(refused.Item1.transform.position, refused.Item2.transform.position);
                continue;
            }
            Assert.True(grid.FindMatchingSwap(out var piece1, out var piece2), $"{scene}, move {move}: nothing matches");
            host.Drag(piece1.transform.position, piece2.transform.position);
        }
        host.RunUntil(() => !grid.IsFilling, 600, what: "the last fill");
        boards.Add(Board(grid, level));
        // An extra draw may not have reached any tile by the last board. The stream states give it
        // away all the same.
        boards.Add(string.Create(CultureInfo.InvariantCulture,
            $"{GameRandom.StateOf(RandomPurpose.Play):x} {GameRandom.StateOf(RandomPurpose.Effects):x} {GameRandom.StateOf(RandomPurpose.Sound):x}"));
        return boards;
    }

    private static (GamePiece, GamePiece)? Refused(GameGrid grid)
    {
        for (var x = 0; x + 1 < grid.xDim; x++)
        {
            var (a, b) = (grid.PieceAt(x, grid.yDim - 1), grid.PieceAt(x + 1, grid.yDim - 1));
            // Both pieces must be movable, or the drag would not get as far as a refused match. No
            // line from LineOfSwap means the two will glide back.
            if (a.IsMovable() && b.IsMovable() && grid.LineOfSwap(a, b, out _) == null)
            {
                return (a, b);
            }
        }
        return null;
    }

    private static string Board(GameGrid grid, Match3.Level level)
    {
        var text = new StringBuilder();
        for (var y = 0; y < grid.yDim; y++)
        {
            for (var x = 0; x < grid.xDim; x++)
            {
                var piece = grid.PieceAt(x, y);
                // A piece without a number leaves the middle part blank, as in "Bubble::17", where
                // 17 is its place among the board's children.
                text.Append(CultureInfo.InvariantCulture, $"{piece.Type}:{piece.ColorComponent?._textNum}:{piece.transform.GetSiblingIndex()} ");
            }
        }
        return text.Append(CultureInfo.InvariantCulture, $"score {level.CurrentScore}").ToString();
    }

    private class PlainRecorder : IBoardObserver
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// Only the number 64 is spelled out, which is enough to tell the matching press from the
        /// refused one in the expected list.
        /// </summary>
        public void OnPiecePressed(GamePiece piece) => Heard.Add(piece.ColorComponent?._textNum == 64 ? "pressed 64" : "pressed");

        public void OnPieceEntered(GamePiece piece) => Heard.Add("entered");

        public void OnPieceReleased() => Heard.Add("released");

        public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match)
            => Heard.Add("line " + string.Join(' ', match.Select(p => p.ColorComponent?._textNum)));

        public void OnSwapRefused(GamePiece piece1, GamePiece piece2) => Heard.Add("refused");

        public void OnPieceCleared(GamePiece piece) => Heard.Add("cleared");

        public void OnMoveCounted() => Heard.Add("counted");
    }

    /// <summary>
    /// Inherits all the recording and adds just the two brackets, so any difference in what the two
    /// recorders hear comes from the interface.
    /// </summary>
    private sealed class Recorder : PlainRecorder, IRehearsingObserver
    {
        public void BeginRehearsal() => Heard.Add("begin");

        public void EndRehearsal() => Heard.Add("end");
    }
}
