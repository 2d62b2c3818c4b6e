/*
 * Feeds taps and key presses through the headless host to a BoardSelection placed under a fixture
 * board, and checks the lifted tile, the cursor and the moves the level counts. Each test calls
 * Board first, which makes the camera, the selection and the settled grid; TapCell and Key then
 * send the input. The fixture rows are known, so the outcome of each swap can be written down
 * beforehand. The last tests add UIManager, to see who gets Escape and whether a covered board
 * still hears keys.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>Swaps made by tapping two tiles and by the keyboard's cursor, on boards written as numbers.</summary>
public sealed class TapAndKeyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set inside Board, and null until a test has called it.
    /// </summary>
    private BoardSelection _selection = null!;

    public void Dispose() => _host.Dispose();

    // Row 0 swaps 20 and 30 into 45 30 20: a match of three; every other pair of the fixture matches nothing.
    private static readonly string[] s_board = ["45 20 30 21", "14 16 14 16", "B 1 3 7"];

    private GameGrid Board(out RecordingLevel level, string[]? rows = null)
    {
        // A tap is sent in view coordinates worked out from a world position, so there must be a
        // camera before the first one.
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 6f;
        var grid = BoardFixture.Build(rows ?? s_board, out level, beforeSetUp: g =>
        {
            var obj = new GameObject("Selection");
            obj.transform.SetParent(g.transform, false);
            _selection = obj.AddComponent<BoardSelection>();
        });
        // Waits for the board to stand still, so that a test meets a fill only when its own swap
        // starts one.
        _host.RunUntil(() => !grid.IsFilling, 60);
        return grid;
    }

    private void TapCell(GameGrid grid, int x, int y) => _host.Tap(HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(x, y), 0f)));

    private void Key(string key) => _host.TapKey("Keyboard", key);

    [Fact]
    public void Tapping_a_tile_then_its_neighbour_makes_the_swap_a_drag_makes()
    {
        var grid = Board(out var level);
        var twenty = grid.PieceAt(1, 0);

        TapCell(grid, 1, 0);
        Assert.Same(twenty, _selection.Lifted);
        // Lifting alone is no move; only the second tap makes one.
        Assert.Equal(0, level.Moves);
        TapCell(grid, 2, 0);

        Assert.Equal(1, level.Moves);
        Assert.Equal("20 30 45", BoardFixture.Numbers(level.Cleared));
        Assert.Equal((2, 0), (twenty.X, twenty.Y));
        Assert.Null(_selection.Lifted);
    }

    [Theory]
    [InlineData(1, 0, 1, 0, false, 0, "the lifted tile tapped again is put down")]
    [InlineData(1, 0, 3, 1, true, 0, "a tile that is no neighbour takes the lift")]
    [InlineData(1, 0, 2, 1, true, 0, "a diagonal neighbour takes the lift, it is no swap")]
    [InlineData(1, 2, 0, 2, false, 0, "a tap on a bubble reaches no tile and drops the lift")]
    [InlineData(1, 1, 2, 1, false, 1, "a neighbour that makes no match glides out and back, counted, and the lift ends")]
    public void A_second_tap_swaps_only_with_a_neighbour_and_otherwise_drops_or_moves_the_lift(
        int x1, int y1, int x2, int y2, bool secondLifted, int moves, string reason)
    {
        var grid = Board(out var level);
        // Looked up before the taps, so the comparison below is with the tile that was tapped,
        // whatever has moved since.
        var second = grid.PieceAt(x2, y2);

        TapCell(grid, x1, y1);
        TapCell(grid, x2, y2);
        // Long enough for an unmatched pair to glide out and back, so the lift is judged once
        // everything has come to rest.
        _host.RunFrames(30);

        Assert.True(moves == level.Moves, reason);
        Assert.True(secondLifted ? _selection.Lifted == second : _selection.Lifted == null, reason);
        Assert.Empty(level.Cleared);
    }

    [Fact]
    public void A_tap_during_a_fill_lifts_a_standing_tile_and_skips_one_that_is_clearing()
    {
        var grid = Board(out var level);
        var clearing = grid.PieceAt(0, 0);
        // Row 1 lies below the cleared row 0, so nothing under this tile is emptied and it keeps
        // its cell during the fill.
        var standing = grid.PieceAt(1, 1);
        TapCell(grid, 1, 0);
        TapCell(grid, 2, 0);
        Assert.True(grid.IsFilling);
        Assert.True(clearing.ClearableComponent!.IsBeingCleared);

        TapCell(grid, 0, 0);
        Assert.Null(_selection.Lifted);
        TapCell(grid, 1, 1);
        Assert.Same(standing, _selection.Lifted);
        // The swap is the board's to judge, fill or not; matched or refused, the move counts.
        TapCell(grid, 2, 1);
        // One move for the match in row 0 and one for the swap of 16 and 14 made while it refills.
        Assert.Equal(2, level.Moves);
    }

    [Fact]
    public void The_arrow_keys_show_and_move_a_cursor_Space_lifts_and_an_arrow_swaps_with_that_neighbour()
    {
        var grid = Board(out var level);
        var twenty = grid.PieceAt(1, 0);

        // The first key only shows the cursor, at (1, 1), and does not move it.
        Key("upArrow");
        Assert.True(_selection.CursorShown);
        Assert.Equal((1, 1), _selection.Cursor);
        Key("upArrow");
        // The cursor is already in row 0 after the press before, so this one leaves it there. The
        // left arrow then takes it from column 1 to column 0.
        Key("upArrow");
        Key("leftArrow");
        Assert.Equal((0, 0), _selection.Cursor);
        Key("rightArrow");
        Key("space");
        Assert.Same(twenty, _selection.Lifted);
        // With a tile lifted, an arrow swaps instead of just moving: 20 goes from column 1 to 2
        // and the cursor goes along.
        Key("rightArrow");

        Assert.Equal(1, level.Moves);
        Assert.Equal("20 30 45", BoardFixture.Numbers(level.Cleared));
        Assert.Equal((2, 0), _selection.Cursor);
        Assert.Null(_selection.Lifted);
    }

    [Fact]
    public void Enter_lifts_and_Escape_puts_the_lifted_tile_down_without_a_move()
    {
        var grid = Board(out var level);
        Key("enter");
        // The first Enter showed the cursor and this one lifts the tile under it.
        Key("enter");
        Assert.Same(grid.PieceAt(1, 1), _selection.Lifted);

        Key("escape");
        Assert.Null(_selection.Lifted);
        Key("downArrow");
        // The cursor stayed at (1, 1) when the tile was put down, and with nothing lifted the
        // arrow only moves it.
        Assert.Equal((1, 2), _selection.Cursor);
        Assert.Equal(0, level.Moves);
    }

    [Fact]
    public void A_press_on_a_tile_hides_the_cursor_until_the_next_key()
    {
        var grid = Board(out _);
        Key("leftArrow");
        Assert.True(_selection.CursorShown);
        TapCell(grid, 3, 0);
        Assert.False(_selection.CursorShown);
    }

    [Fact]
    public void With_a_panel_manager_Escape_puts_the_lifted_tile_down_before_any_screen_hears_it()
    {
        var grid = Board(out _);
        // Reading Instance is what brings the panel manager into the test.
        _ = UIManager.Instance;
        TapCell(grid, 2, 2);
        Assert.NotNull(_selection.Lifted);
        Key("escape");
        Assert.Null(_selection.Lifted);
        // With no tile lifted any more, the hook reports that it did not use the key, so the next
        // Escape is free for the screens.
        Assert.False(UIManager.BackFirst!());
    }

    [Fact]
    public void Keys_do_not_reach_a_board_that_a_screen_covers()
    {
        _ = Board(out var level);
        UIManager.Instance.Push(PanelKeys.Setting, null, false);
        // The screen opens over several frames, and the keys must not be sent before it covers the
        // board.
        _host.RunUntilLoaded(() => !UIManager.Instance.IsOpening, what: "the settings screen");

        // On an uncovered board these three keys would show the cursor, lift the tile at (1, 1)
        // and swap it with its right neighbour, which counts a move even without a match.
        Key("upArrow");
        Key("space");
        Key("rightArrow");

        Assert.False(_selection.CursorShown);
        Assert.Null(_selection.Lifted);
        Assert.Equal(0, level.Moves);
    }
}
