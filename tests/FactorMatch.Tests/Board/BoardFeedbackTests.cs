/*
 * Drives a small board with simulated pointer input in a headless host and asserts on the draw
 * list of the last frame: which objects were drawn, where, in what order and with what text. Board
 * builds the grid and runs the first frame, Swipe or the pointer calls act on it, and the tests
 * then step a set number of frames and read Frame again. Timing is therefore counted in frames,
 * sixty to the second. Items are recognised by object name or by a component on their parent, so
 * renaming a template's children breaks these tests.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>
/// What the player sees of the board beyond its rules, read from the frame's draw list: boards
/// written as numbers, with the game's own tile, lens and feedback templates.
/// </summary>
public sealed class BoardFeedbackTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the board with the game's Normal tile ahead of the fixture's plain one, and hangs the
    /// feedback object under the grid before the grid is activated. It ends with one frame, so
    /// callers can read Frame at once.
    /// </summary>
    private GameGrid Board(string[] rows, out RecordingLevel level)
    {
        _ = typeof(GameGrid).Assembly;
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 6f;
        var normal = Assets.Load<Template>("Assets/04.Prefabs/Pieces/Normal.prefab");
        var grid = BoardFixture.Build(rows, out level, prefabs: [new PiecePrefab { type = PieceType.Normal, prefab = normal }],
            beforeSetUp: g => HeadlessHost.Instantiate("Assets/04.Prefabs/Effects/BoardFeedback.prefab", g.transform));
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                // The fixture writes _textNum straight into the component after set-up, which
                // leaves the label showing whatever set-up gave it. The label is rewritten here so
                // that the drawn number is the one in the rows.
                if (grid.PieceAt(x, y).ColorComponent is { _text: { } text } color)
                {
                    text.text = color._textNum.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        _host.RunFrame();
        return grid;
    }

    /// <summary>
    /// Null until a frame has run, which Board sees to. It is looked up on each use, so it follows
    /// the latest frame, and anything to be compared across frames must be stored first.
    /// </summary>
    private DrawList Frame => _host.Backend.LastFrame!;

    private void Swipe(GameGrid grid, (int x, int y) from, (int x, int y) to)
        => _host.Drag(new Vector3(grid.GetWorldPosition(from.x, from.y), 0f), new Vector3(grid.GetWorldPosition(to.x, to.y), 0f));

    // The labels of the lenses on screen, in drawing order.
    private List<string> Lenses()
    {
        var labels = new List<string>();
        foreach (var item in Frame.Items)
        {
            // A lens draws several items, and its text is the glyph item among them. The parent's
            // FactorBadge tells it from tile numbers and score pop-ups, which are glyphs too.
            if (item.Kind == DrawKind.Glyphs && item.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
            {
                labels.Add(item.Text!);
            }
        }
        return labels;
    }

    private int Drawn(string objectName) => Frame.ItemsOf(objectName).Count;

    /// <summary>
    /// Each case gives the reason, the rows, the cell pressed, the cell dragged to and the labels
    /// wanted. Cells are (x, y) with y counted down from the top row. In the first case 20 and 30
    /// change places, the row reads 45 30 20 21, and 45, 30 and 20 share 5. In the chain 30 rises
    /// into 75 45 _ 12 18, and the neighbouring pairs share 15, 15, 6 and 6.
    /// </summary>
    public static TheoryData<string, string[], (int, int), (int, int), string[]> LensCases => new()
    {
        {
            "one factor lists every number of the line: its largest",
            ["45 20 30 21", "14 16 14 16"], (1, 0), (2, 0), ["公因数 5"]
        },
        {
            "the largest of several common factors",
            ["72 18 90 49", "14 16 14 16"], (2, 0), (1, 0), ["公因数 18"]
        },
        {
            "a chain: 75 and 12 share nothing, so each pair shows what joins it",
            ["75 45 21 12 18", "14 16 30 16 14"], (2, 1), (2, 0), ["15", "15", "6", "6"]
        },
        {
            "a column at the board's left edge: its lens is shifted inward",
            ["45 14", "14 30", "20 16"], (1, 1), (0, 1), ["公因数 5"]
        },
        {
            "a refused swap: each tile's factors from the table",
            ["14 16 14", "16 14 16"], (0, 0), (1, 0), ["4·8·16", "7·14"]
        },
    };

    [Theory]
    [MemberData(nameof(LensCases))]
    public void The_lens_shows_the_factor_that_relates_a_line_or_the_factors_of_a_refused_swap(
        string why, string[] rows, (int, int) from, (int, int) to, string[] expected)
    {
        // The label must be there on the first frame after the swipe, its place is checked once it
        // has grown, and it must be gone 100 frames after that first one. Both lists are sorted
        // because a case fixes which labels appear, not the order they are drawn in.
        var grid = Board(rows, out _);
        Swipe(grid, from, to);
        _host.RunFrame();
        var shown = Lenses();
        shown.Sort(StringComparer.Ordinal);
        var wanted = expected.ToList();
        wanted.Sort(StringComparer.Ordinal);
        Assert.True(wanted.SequenceEqual(shown), $"{why}: wanted [{string.Join(", ", wanted)}], shown [{string.Join(", ", shown)}]");

        // Grown to full size, every pill lies inside the frame round the cells (0.3 units wide), also at the board's edges.
        _host.RunFrames(10);
        var frame = FrameRect(grid, 0.3f);
        foreach (var item in Frame.Items)
        {
            // No filter on kind here, unlike in Lenses: the pill's background pieces have to stay
            // inside the frame as well as its text.
            if (item.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
            {
                Assert.True(item.Rect.x >= frame.x && item.Rect.xMax <= frame.xMax && item.Rect.y >= frame.y && item.Rect.yMax <= frame.yMax,
                    $"{why}: {item} reaches past the board's frame {frame}");
            }
        }

        _host.RunFrames(90);
        Assert.Empty(Lenses());
    }

    [Fact]
    public void A_row_and_a_column_through_the_moved_tile_show_their_lenses_apart()
    {
        // 30 moves between 45 and 20 under 15 and over 25: both lines are centred on it.
        var grid = Board(["14 15 16 14", "45 20 30 16", "16 25 14 16"], out _);
        // Afterwards the row reads 45 30 20 16 and the column 15 30 25. Each line has 5 as its
        // largest common factor, so the two labels are the same and only their places tell them
        // apart.
        Swipe(grid, (2, 1), (1, 1));
        _host.RunFrames(10);
        Assert.Equal(["公因数 5", "公因数 5"], Lenses());
        var pills = Frame.Items.ToArray().Where(i => i.Name == "mid" && i.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
            .Select(i => i.Rect).ToList();
        Assert.Equal(2, pills.Count);
        // Two rectangles overlap only when their ranges cross on both axes, so a gap on either one
        // is enough to pass.
        Assert.False(pills[0].y < pills[1].yMax && pills[1].y < pills[0].yMax && pills[0].x < pills[1].xMax && pills[1].x < pills[0].xMax,
            $"the two lenses cover each other: {pills[0]} and {pills[1]}");
    }

    // The cells of the board and a margin round them, in view pixels.
    private static RectF FrameRect(GameGrid grid, float margin)
    {
        // Half a tile is 0.375 units, so a margin of 0.3 puts the edge 0.675 from the centre of an
        // outer cell. World y grows upward and view y downward, which is why the top-left corner
        // adds to y and the height still comes out positive.
        var half = 0.375f + margin;
        var topLeft = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(0, 0) + new Vector2(-half, half), 0f));
        var bottomRight = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(grid.xDim - 1, grid.yDim - 1) + new Vector2(half, -half), 0f));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    [Fact]
    public void A_refused_swap_puts_the_upper_tiles_factors_above_it_and_the_lower_tiles_below()
    {
        // The swipe starts on the lower tile, so the labels have to go by position and not by
        // which tile was pressed. Column 1 holds 16 above 14, and neither tile would complete a
        // line in the other's cell.
        var grid = Board(["14 16", "16 14", "14 16"], out _);
        // Both heights are read before the swipe, while the tiles rest in their own cells. View y
        // grows downward, so "above" means a smaller y.
        var upper = HeadlessHost.WorldToView(grid.PieceAt(1, 0).transform.position).Y;
        var lower = HeadlessHost.WorldToView(grid.PieceAt(1, 1).transform.position).Y;
        Swipe(grid, (1, 1), (1, 0));
        _host.RunFrame();
        var badges = new List<(string text, float y)>();
        foreach (var item in Frame.Items)
        {
            if (item.Kind == DrawKind.Glyphs && item.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
            {
                badges.Add((item.Text!, item.Rect.y + (item.Rect.height / 2f)));
            }
        }
        Assert.Equal(2, badges.Count);
        var above = badges.Single(b => b.text == "4·8·16");
        var below = badges.Single(b => b.text == "7·14");
        Assert.True(above.y < upper, $"the upper tile's factors at {above.y}, its centre at {upper}");
        Assert.True(below.y > lower, $"the lower tile's factors at {below.y}, its centre at {lower}");
    }

    [Fact]
    public void A_pressed_tile_lifts_its_neighbour_under_the_pointer_is_marked_and_both_settle_on_release()
    {
        var grid = Board(["14 16 14", "16 14 16"], out _);
        var pressed = grid.PieceAt(0, 0);
        var neighbour = grid.PieceAt(1, 0);
        // Measured before the press, as the baseline for both the growth while held and the return
        // to the old width after release.
        var resting = SpriteRect(pressed);
        Assert.Equal(0, Drawn("LiftRing"));

        _host.PointerDown(HeadlessHost.WorldToView(pressed.transform.position));
        _host.RunFrame();
        var lifted = SpriteRect(pressed);
        Assert.True(lifted.width > resting.width * 1.05f, $"pressed tile drawn {lifted.width} wide, resting {resting.width}");
        var ring = Frame.ItemsOf("LiftRing").Single();
        Assert.Equal(Centre(lifted), Centre(ring.Rect));
        Assert.True(ring.Rect.width > lifted.width, "the outline lies around the lifted tile");
        Assert.Equal(0, Drawn("MarkRing"));

        // The button is still down, so this is a drag over the neighbour and not a second press.
        _host.PointerMove(HeadlessHost.WorldToView(neighbour.transform.position));
        _host.RunFrame();
        Assert.Equal(Centre(SpriteRect(neighbour)), Centre(Frame.ItemsOf("MarkRing").Single().Rect));

        // A diagonal neighbour is no swap: nothing is marked.
        _host.PointerMove(HeadlessHost.WorldToView(grid.PieceAt(1, 1).transform.position));
        _host.RunFrame();
        Assert.Equal(0, Drawn("MarkRing"));

        _host.PointerUp(HeadlessHost.WorldToView(grid.PieceAt(1, 1).transform.position));
        _host.RunFrame();
        Assert.Equal(0, Drawn("LiftRing"));
        Assert.Equal(resting.width, SpriteRect(pressed).width, 3);
    }

    [Fact]
    public void A_refused_swap_shakes_both_tiles_after_the_glide_back_without_moving_them()
    {
        var grid = Board(["14 16 14", "16 14 16"], out var level);
        var a = grid.PieceAt(0, 0);
        var b = grid.PieceAt(1, 0);
        Swipe(grid, (0, 0), (1, 0));
        // A refused swap is still reported to the level as one move.
        Assert.Equal(1, level.Moves);
        var home = a.transform.position;
        var offsets = new List<float>();
        for (var frame = 0; frame < 40; frame++)
        {
            _host.RunFrame();
            // The sprite is measured against its own piece's transform, so the glide of the whole
            // tile cancels out and only a shake of the sprite within it remains. One offset is
            // kept per frame, and the shake must pass one pixel to either side before it ends.
            offsets.Add(Centre(SpriteRect(a)).X - HeadlessHost.WorldToView(a.transform.position).X);
        }
        Assert.Equal(home, a.transform.position);
        Assert.Equal((0, 0), (a.X, a.Y));
        Assert.Equal((1, 0), (b.X, b.Y));
        // Still during the glide out and back, then a shake that dies away.
        Assert.All(offsets.Take(16), o => Assert.Equal(0f, o, 1));
        Assert.Contains(offsets, o => o > 1f);
        Assert.Contains(offsets, o => o < -1f);
        Assert.Equal(0f, offsets[^1], 1);
    }

    // Where a label's digits are inked inside its glyph boxes (view pixels, y down): the game font's
    // digits stand 0.74 em on the baseline, in a box from 1.16 em above it to 0.288 em below, and
    // each advances 0.41 of the box, so the last box's right half stays blank.
    private static RectF DigitInk(RectF box) => new(box.x, box.y + (0.29f * box.height), box.width - (0.55f * box.height), 0.52f * box.height);

    [Fact]
    public void Each_cleared_tile_pops_its_score_from_its_own_cell_once_the_swap_has_landed_clear_of_every_resting_number()
    {
        // 30 rises into the middle row and clears it with 45 and 20; the 14 it swaps with stays.
        var grid = Board(["16 14 16 14", "45 14 20 21", "16 30 14 16"], out var level);
        // The middle row becomes 45 30 20 21. The first three share 5 and clear, while 21 has no
        // factor in common with 20 and stays.
        Swipe(grid, (1, 2), (1, 1));
        _host.RunFrame();
        // The level hears of the three clears at once, but nothing may be drawn for them yet,
        // because the tiles are still gliding on screen.
        Assert.Equal(3, level.Cleared.Count);
        Assert.Equal(0, Drawn("ScorePopup"));
        Assert.Equal(0, Drawn("Spark"));

        var seen = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            _host.RunFrame();
            var popups = Frame.ItemsOf("ScorePopup");
            // Keeps the largest number seen in one frame, so the final check needs the three
            // pop-ups to be on screen together and not one after another.
            seen = Math.Max(seen, popups.Count);
            foreach (var popup in popups)
            {
                Assert.Equal("+10", popup.Text);
                // Compares inked digits and not glyph boxes, whose blank margins could overlap
                // without anything covering a number. The factors follow from the box height of
                // 1.16 + 0.288 = 1.448 em: the digits start (1.16 - 0.74) / 1.448 = 0.29 of the
                // way down and take up 0.74 / 1.448, about 0.51, of the height.
                var ink = DigitInk(popup.Rect);
                // Its digits over one of the three cells that cleared, above its centre and short of the next row's number.
                var cell = Enumerable.Range(0, 3).Select(x => HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(x, 1), 0f)))
                    .MinBy(c => MathF.Abs(c.X - ink.center.X));
                Assert.True(MathF.Abs(cell.X - ink.center.X) < 10f && ink.yMax <= cell.Y + 1f && ink.y >= cell.Y - 90f,
                    $"frame {frame}: {popup.Rect} away from its cell at {cell}");
                foreach (var item in Frame.Items)
                {
                    // Only numbers at rest count. Anything that isn't a piece's label is passed
                    // over, and so are tiles being cleared and tiles not exactly on their cell,
                    // since a pop-up may cross a moving tile.
                    if (item.Kind != DrawKind.Glyphs || item.Object.transform.parent?.gameObject.GetComponent<GamePiece>() is not { } piece
                        || piece.ClearableComponent is { IsBeingCleared: true }
                        || piece.transform.position != new Vector3(grid.GetWorldPosition(piece.X, piece.Y), 0f))
                    {
                        continue;
                    }
                    var digits = DigitInk(item.Rect);
                    Assert.False(ink.x < digits.xMax && digits.x < ink.xMax && ink.y < digits.yMax && digits.y < ink.yMax,
                        $"frame {frame}: {popup.Text} over the number {item.Text} at ({piece.X}, {piece.Y})");
                }
            }
        }
        Assert.Equal(3, seen);
        Assert.True(Drawn("Spark") == 0 && Drawn("ScorePopup") == 0, "sparks and pop-ups are gone within a second");
    }

    [Fact]
    public void A_line_piece_draws_a_beam_along_the_line_it_clears()
    {
        // After the swap the row is 45 30 20 and the row piece, whose number is 60. All four share
        // 5, so the row piece is part of the match and is set off by it.
        var grid = Board(["45 20 30 R", "14 16 14 16"], out _);
        Swipe(grid, (1, 0), (2, 0));
        _host.RunFrames(10);
        var beam = Frame.ItemsOf("Beam").Single();
        var left = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(0, 0), 0f));
        var right = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(3, 0), 0f));
        Assert.True(beam.Rect.x <= left.X && beam.Rect.xMax >= right.X, $"beam {beam.Rect} spans the row");
        Assert.True(beam.Rect.height < beam.Rect.width / 3f);
        _host.RunFrames(40);
        Assert.Equal(0, Drawn("Beam"));
    }

    [Fact]
    public void Tiles_entering_from_the_spawn_row_draw_nothing_above_the_board_and_each_number_draws_with_its_tile()
    {
        var grid = Board(["45 20 30 21", "14 16 14 16", "16 14 16 14"], out _);
        var top = HeadlessHost.WorldToView(new Vector3(grid.GetWorldPosition(0, 0) + new Vector2(0f, 0.375f), 0f)).Y;
        // The match lies in the top row, so the tiles that replace it have to come in from above
        // the board's edge during the frames that follow.
        Swipe(grid, (1, 0), (2, 0));
        var sawEntering = false;
        for (var frame = 0; frame < 60; frame++)
        {
            _host.RunFrame();
            foreach (var item in Frame.Items)
            {
                if (item.Kind == DrawKind.Clip || item.Object.transform.parent?.gameObject.GetComponent<GamePiece>() is not { } piece
                    || piece.ClearableComponent is { IsBeingCleared: true })
                {
                    continue;
                }
                // Rect is the item's full extent and VisibleRect what clipping leaves of it.
                // Seeing a full extent above the edge proves that tiles did enter from there.
                // Without that the visibility check could pass with nothing to hide.
                sawEntering |= item.Rect.y < top - 1f;
                Assert.True(item.VisibleRect.height <= 0f || item.VisibleRect.y >= top - 0.01f,
                    $"frame {frame}: {item} shows above the board's top edge at {top}");
            }
            AssertNumbersFollowTheirTiles(grid);
        }
        Assert.True(sawEntering, "new tiles come from above the edge");
    }

    // A tile's number is the next thing drawn after its sprite, so a crossing tile covers both; and
    // every tile drawn whole shows its number.
    private void AssertNumbersFollowTheirTiles(GameGrid grid)
    {
        // The first pass asks that a fully visible tile has its number, the second that a drawn
        // number comes right after its own sprite. Either alone would miss a case: a missing
        // number has no place in the order to check.
        var items = Frame.Items;
        for (var x = 0; x < grid.xDim; x++)
        {
            for (var y = 0; y < grid.yDim; y++)
            {
                var tile = grid.PieceAt(x, y);
                var sprite = tile.ColorComponent == null ? [] : Frame.ItemsOf(tile.transform.Find("piece")!.gameObject);
                // A tile still entering shows part of its sprite and none of its number yet.
                if (sprite.Count == 0 || sprite[0].VisibleRect.height < sprite[0].Rect.height)
                {
                    continue;
                }
                Assert.True(Frame.ItemsOf(tile.transform.Find("text")!.gameObject).Count == 1, $"the tile at ({x}, {y}) is drawn without its number");
            }
        }
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Kind != DrawKind.Glyphs || items[i].Object.name != "text"
                || items[i].Object.transform.parent?.gameObject.GetComponent<GamePiece>() is not { } piece)
            {
                continue;
            }
            var j = i - 1;
            // Clip entries draw nothing themselves and may stand between sprite and number, so the
            // search steps back over them to the last thing really drawn.
            while (j >= 0 && items[j].Kind == DrawKind.Clip)
            {
                j--;
            }
            Assert.True(j >= 0 && items[j].Object.transform.parent?.gameObject == piece.gameObject,
                $"the number of {piece.name} at ({piece.X}, {piece.Y}) does not follow its sprite");
        }
    }

    [Fact]
    public void The_board_lists_only_swaps_that_match_and_none_when_there_is_none()
    {
        string[] rows = ["45 20 30 21", "14 16 14 16"];
        var grid = BoardFixture.Build(rows);
        var swaps = new List<MatchingSwap>();
        // Swapping the first pair gives 20 45 30 and the second 45 30 20, both joined by 5. Moving
        // 21 inward gives 45 20 21 30, which breaks the line after two tiles.
        Assert.Equal(2, grid.GetMatchingSwaps(swaps));
        Assert.Equal([new MatchingSwap(grid.PieceAt(0, 0), grid.PieceAt(1, 0)), new MatchingSwap(grid.PieceAt(1, 0), grid.PieceAt(2, 0))], swaps);
        // Looking for swaps must leave the board as it was.
        Assert.Equal(rows, BoardFixture.Describe(grid));

        // Three numbers that pairwise share no factor of the table, laid so no swap lines up three alike.
        var none = BoardFixture.Build(["16 21 25", "25 16 21", "21 25 16"]);
        // A stale entry goes in first, so the empty list below shows that the method clears what
        // it is handed even when it finds nothing.
        swaps.Add(default);
        Assert.Equal(0, none.GetMatchingSwaps(swaps));
        Assert.Empty(swaps);
        Assert.False(none.FindMatchingSwap(out _, out _));
    }

    [Fact]
    public void An_idle_board_pulses_a_matching_swap_after_five_seconds_and_a_press_puts_it_away()
    {
        var grid = Board(["75 45 21 12 18", "14 16 30 16 14"], out _);
        var feedback = GameObject.FindFirstObjectByType<BoardFeedback>()!;
        // The wait is bracketed: nothing after about four seconds, a hint by 310 frames, a little
        // over five.
        _host.RunFrames(60 * 4);
        Assert.Null(feedback.HintedSwap);
        Assert.Equal(0, Drawn("HintRing"));

        _host.RunFrames(70);
        // Bringing 30 up in place of 21 makes the row 75 45 30 12 18, in which each pair of
        // neighbours is joined.
        Assert.Equal(new MatchingSwap(grid.PieceAt(2, 0), grid.PieceAt(2, 1)), feedback.HintedSwap);
        var rings = Frame.ItemsOf("HintRing");
        Assert.Equal(2, rings.Count);
        Assert.Equal(Centre(SpriteRect(grid.PieceAt(2, 0))), Centre(rings[0].Rect));

        // The press lands on a tile outside the hinted pair, so any press has to count, and the
        // pulse must leave the hinted tile at its normal scale.
        _host.PointerDown(HeadlessHost.WorldToView(grid.PieceAt(0, 1).transform.position));
        _host.RunFrame();
        Assert.Null(feedback.HintedSwap);
        Assert.Equal(0, Drawn("HintRing"));
        Assert.Equal(Vector3.One, grid.PieceAt(2, 0).transform.Find("piece")!.localScale);
    }

    /// <summary>
    /// Looks the sprite up by the child name "piece" and fails unless it was drawn exactly once in
    /// the last frame.
    /// </summary>
    private RectF SpriteRect(GamePiece piece) => Frame.ItemsOf(piece.transform.Find("piece")!.gameObject).Single().Rect;

    /// <summary>
    /// Rounded to hundredths of a pixel, so that centres worked out from rectangles of different
    /// sizes can be compared for equality.
    /// </summary>
    private static Vector2 Centre(RectF r) => new(MathF.Round(r.x + (r.width / 2f), 2), MathF.Round(r.y + (r.height / 2f), 2));
}
