using Engine;
using FactorMatch.Tests.Screens;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>
/// How the shipped levels lay their boards out in the 1080x1920 view, read from the draw list and
/// sized for a 540x960 window (half the view): the board's frame fills about nine tenths of the
/// width whatever its cell count, below the HUD, and its digits, pills and pop-ups stay readable.
/// </summary>
public sealed class BoardLayoutTests(ITestOutputHelper output) : IDisposable
{
    private const float WindowScale = 540f / 1080f;

    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    // Window pixels a digit is inked at: the game font's digits stand 0.74 em tall, and its size
    // (the glyph box) is the 1.448 em from descender to ascender.
    private static float DigitPixels(in DrawItem item) => item.FontPixels * (0.74f / 1.448f) * WindowScale;

    private GameGrid Load(string scene)
    {
        _fx.Host.LoadScene(scene);
        var grid = GameObject.FindFirstObjectByType<GameGrid>()!;
        _fx.Host.RunUntil(() => !grid.IsFilling, 2000, what: "the first fill");
        _fx.Host.RunFrame();
        return grid;
    }

    private DrawList Frame => _fx.Host.Backend.LastFrame!;

    [Theory]
    [InlineData("Level1", 6, 6)]
    [InlineData("Level10", 7, 7)]
    [InlineData("Level20", 8, 8)]
    [InlineData("Level28", 8, 9)]
    public void The_board_fills_nine_tenths_of_the_width_below_the_hud_with_digits_18_pixels_high(string scene, int columns, int rows)
    {
        var grid = Load(scene);
        Assert.Equal((columns, rows), (grid.xDim, grid.yDim));
        var frame = Frame.ItemsOf("BoardFrame").Single().Rect;
        var hud = Frame.ItemsOf(GameObject.FindFirstObjectByType<Hud>()!.transform.Find("Panel")!.gameObject).First().Rect;
        var digits = new List<float>();
        foreach (var item in Frame.Items)
        {
            if (item.Kind == DrawKind.Glyphs && item.Object.transform.parent?.gameObject.GetComponent<ColorPiece>() != null)
            {
                digits.Add(DigitPixels(item));
            }
        }
        output.WriteLine($"{scene} {columns}x{rows}: frame {frame.width / View.Width:P1} of the width, {frame.y - hud.yMax:F0} view px below the HUD; digits {digits.Min():F1} px high at 540x960");

        Assert.InRange(frame.width / View.Width, 0.89f, 0.91f);
        Assert.True(frame.y >= hud.yMax + 20f, $"the board at {frame.y} reaches up to the HUD ending at {hud.yMax}");
        Assert.True(frame.yMax <= View.Height - 40f, $"the board runs off the bottom: {frame}");
        Assert.Equal(columns * rows, digits.Count + grid.GetPiecesOfType(PieceType.Bubble).Count);
        Assert.True(digits.Min() >= 18f, $"digits {digits.Min()} px high");
    }

    [Fact]
    public void On_the_densest_board_a_lens_and_the_score_pop_ups_read_at_13_pixels()
    {
        var grid = Load("Level20");
        ScriptedMoves.Matching(_fx.Host, grid);
        float lens = 0f, popup = 0f;
        for (var frame = 0; frame < 30 && (lens == 0f || popup == 0f); frame++)
        {
            _fx.Host.RunFrame();
            foreach (var item in Frame.Items)
            {
                if (item.Kind != DrawKind.Glyphs)
                {
                    continue;
                }
                if (item.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
                {
                    lens = Math.Max(lens, DigitPixels(item));
                }
                else if (item.Name == "ScorePopup")
                {
                    popup = Math.Max(popup, DigitPixels(item));
                }
            }
        }
        output.WriteLine($"8x8 at 540x960: lens digits {lens:F1} px, score pop-up digits {popup:F1} px");
        Assert.True(lens >= 13f, $"lens digits {lens} px high");
        Assert.True(popup >= 13f, $"pop-up digits {popup} px high");
    }

    [Fact]
    public void In_the_clears_of_a_seeded_game_on_the_densest_board_no_pill_covers_another()
    {
        // Three moves of a seeded player: among them a swap whose lines put five pills round two tiles.
        using var host = GameSetUp.Headless(null, seed: 7);
        var watch = new PillWatch(host);
        host.Host.CompletionStages.Add(watch);
        host.LoadScene("Level20");
        new FactorMatch.Tests.Replays.ReplayBot(host, 7).Play(moves: 3);
        Assert.True(watch.most >= 5, $"at most {watch.most} pills at once: the game no longer crowds them");
        Assert.True(watch.clash == null, watch.clash);
    }

    /// <summary>Each frame, the labels of the pills in the last drawn frame: how many at once, and the first two that overlap.</summary>
    private sealed class PillWatch(HeadlessHost host) : IFrameStage
    {
        private readonly List<DrawItem> _pills = [];
        public int most;
        public string? clash;

        public void Run(InputFrame input)
        {
            if (host.Backend.LastFrame is not { } frame)
            {
                return;
            }
            _pills.Clear();
            foreach (var item in frame.Items)
            {
                if (item.Kind == DrawKind.Glyphs && item.Object.transform.parent?.gameObject.GetComponent<FactorBadge>() != null)
                {
                    _pills.Add(item);
                }
            }
            most = Math.Max(most, _pills.Count);
            for (var i = 0; i < _pills.Count && clash == null; i++)
            {
                for (var j = i + 1; j < _pills.Count; j++)
                {
                    RectF a = _pills[i].Rect, b = _pills[j].Rect;
                    if (a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax)
                    {
                        clash = $"frame {Time.frameCount}: '{_pills[i].Text}' at {a} over '{_pills[j].Text}' at {b}";
                        break;
                    }
                }
            }
        }
    }
}
