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
                if (grid.PieceAt(x, y).ColorComponent is { _text: { } text } color)
                {
                    text.text = color._textNum.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        _host.RunFrame();
        return grid;
    }

    private DrawList Frame => _host.Backend.LastFrame!;

    private void Swipe(GameGrid grid, (int x, int y) from, (int x, int y) to)
        => _host.Drag(new Vector3(grid.GetWorldPosition(from.x, from.y), 0f), new Vector3(grid.GetWorldPosition(to.x, to.y), 0f));

    // The labels of the lenses on screen, in drawing order.
    private List<string> Lenses()
    {
        var labels = new List<string>();
        foreach (var item in Frame.Items)
        {
            if (item.Kind == DrawKind.Glyphs && item.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
            {
                labels.Add(item.Text!);
            }
        }
        return labels;
    }

    private int Drawn(string objectName) => Frame.ItemsOf(objectName).Count;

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
            "a refused swap: each tile's factors from the table",
            ["14 16 14", "16 14 16"], (0, 0), (1, 0), ["4·8·16", "7·14"]
        },
    };

    [Theory]
    [MemberData(nameof(LensCases))]
    public void The_lens_shows_the_factor_that_relates_a_line_or_the_factors_of_a_refused_swap(
        string why, string[] rows, (int, int) from, (int, int) to, string[] expected)
    {
        var grid = Board(rows, out _);
        Swipe(grid, from, to);
        _host.RunFrame();
        var shown = Lenses();
        shown.Sort(StringComparer.Ordinal);
        var wanted = expected.ToList();
        wanted.Sort(StringComparer.Ordinal);
        Assert.True(wanted.SequenceEqual(shown), $"{why}: wanted [{string.Join(", ", wanted)}], shown [{string.Join(", ", shown)}]");

        _host.RunFrames(90);
        Assert.Empty(Lenses());
    }

    [Fact]
    public void A_refused_swap_puts_the_upper_tiles_factors_above_it_and_the_lower_tiles_below()
    {
        var grid = Board(["14 16", "16 14", "14 16"], out _);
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
        Assert.Equal(1, level.Moves);
        var home = a.transform.position;
        var offsets = new List<float>();
        for (var frame = 0; frame < 40; frame++)
        {
            _host.RunFrame();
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

    [Fact]
    public void Every_cleared_piece_sparks_and_pops_its_score_which_float_up_and_are_gone_within_a_second()
    {
        var grid = Board(["45 20 30 21", "14 16 14 16"], out var level);
        Swipe(grid, (1, 0), (2, 0));
        _host.RunFrame();
        Assert.Equal(3, level.Cleared.Count);
        var popups = Frame.ItemsOf("ScorePopup");
        Assert.Equal(["+10", "+10", "+10"], popups.Select(p => p.Text!));
        Assert.True(Drawn("Spark") >= 3 * 6, $"{Drawn("Spark")} sparks");
        var firstY = popups[0].Rect.y;

        _host.RunFrames(20);
        Assert.True(Frame.ItemsOf("ScorePopup")[0].Rect.y < firstY - 10f, "the pop-up rises");
        _host.RunFrames(45);
        Assert.Equal(0, Drawn("ScorePopup"));
        Assert.Equal(0, Drawn("Spark"));
    }

    [Fact]
    public void A_line_piece_draws_a_beam_along_the_line_it_clears()
    {
        var grid = Board(["45 20 30 R", "14 16 14 16"], out _);
        Swipe(grid, (1, 0), (2, 0));
        _host.RunFrame();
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
        Assert.Equal(2, grid.GetMatchingSwaps(swaps));
        Assert.Equal([new MatchingSwap(grid.PieceAt(0, 0), grid.PieceAt(1, 0)), new MatchingSwap(grid.PieceAt(1, 0), grid.PieceAt(2, 0))], swaps);
        Assert.Equal(rows, BoardFixture.Describe(grid));

        // Three numbers that pairwise share no factor of the table, laid so no swap lines up three alike.
        var none = BoardFixture.Build(["16 21 25", "25 16 21", "21 25 16"]);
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
        _host.RunFrames(60 * 4);
        Assert.Null(feedback.HintedSwap);
        Assert.Equal(0, Drawn("HintRing"));

        _host.RunFrames(70);
        Assert.Equal(new MatchingSwap(grid.PieceAt(2, 0), grid.PieceAt(2, 1)), feedback.HintedSwap);
        var rings = Frame.ItemsOf("HintRing");
        Assert.Equal(2, rings.Count);
        Assert.Equal(Centre(SpriteRect(grid.PieceAt(2, 0))), Centre(rings[0].Rect));

        _host.PointerDown(HeadlessHost.WorldToView(grid.PieceAt(0, 1).transform.position));
        _host.RunFrame();
        Assert.Null(feedback.HintedSwap);
        Assert.Equal(0, Drawn("HintRing"));
        Assert.Equal(Vector3.One, grid.PieceAt(2, 0).transform.Find("piece")!.localScale);
    }

    private RectF SpriteRect(GamePiece piece) => Frame.ItemsOf(piece.transform.Find("piece")!.gameObject).Single().Rect;

    private static Vector2 Centre(RectF r) => new(MathF.Round(r.x + (r.width / 2f), 2), MathF.Round(r.y + (r.height / 2f), 2));
}
