/*
 * Pins the arithmetic that decides which numbers match. The board's table maps each factor to its
 * multiples, HaveCommonFactorNumber and IsDivisibleByFactors answer from factors, and FactorMasks
 * must give the same answers in bit form. The smaller table of ColorPiece and the numbers shown on
 * tiles are checked as well.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

public sealed class FactorTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameGrid _grid;

    // The table is the board's own from construction; no set-up is needed to read it.
    public FactorTableTests() => _grid = new GameGrid();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Board_table_holds_factors_4_to_18_with_their_multiples_up_to_100()
    {
        var lengths = new Dictionary<int, (int count, int first, int last)>
        {
            // Factor 4 is the one whose list leaves out the factor itself: it starts at 8, giving
            // 24 entries instead of 25.
            [4] = (24, 8, 100),
            [5] = (20, 5, 100),
            [6] = (16, 6, 96),
            [7] = (14, 7, 98),
            [8] = (12, 8, 96),
            [9] = (11, 9, 99),
            [10] = (10, 10, 100),
            [11] = (9, 11, 99),
            [12] = (8, 12, 96),
            [13] = (7, 13, 91),
            [14] = (7, 14, 98),
            [15] = (6, 15, 90),
            [16] = (6, 16, 96),
            [17] = (5, 17, 85),
            [18] = (5, 18, 90),
        };
        // The keys are compared as a sequence, so their ascending order matters too; shared
        // factors are reported in that order.
        Assert.Equal(lengths.Keys, _grid.groups.Keys);
        foreach (var (factor, members) in _grid.groups)
        {
            Assert.Equal(lengths[factor], (members.Count, members[0], members[^1]));
            Assert.All(members, m => Assert.Equal(0, m % factor));
        }
    }

    /// <summary>
    /// 14 and 16 share only 2, which is below the smallest factor. 4 and 8 share nothing because 4
    /// is missing from its own list, and 0 and 120 appear in no list at all.
    /// </summary>
    [Theory]
    [InlineData(72, 90, new[] { 6, 9, 18 })]
    [InlineData(30, 45, new[] { 5, 15 })]
    [InlineData(14, 16, new int[0])]
    [InlineData(4, 8, new int[0])]
    [InlineData(0, 30, new int[0])]
    [InlineData(30, 120, new int[0])]
    [InlineData(36, 44, new[] { 4 })]
    public void Shared_factors_come_from_the_table_in_ascending_order(int a, int b, int[] expected)
    {
        Assert.Equal(expected, _grid.HaveCommonFactorNumber(a, b));
        Assert.Equal(expected.Length > 0, _grid.HaveCommonFactor(a, b));
    }

    /// <summary>
    /// A zero factor must be passed over rather than divided by, so 5 decides that case. The
    /// int.MinValue case matters because the plain remainder by -1 overflows in C#. An empty factor
    /// list gives false.
    /// </summary>
    [Theory]
    [InlineData(20, 30, new[] { 5, 15 }, true)]
    [InlineData(21, 30, new[] { 5, 15 }, false)]
    [InlineData(20, 30, new int[0], false)]
    [InlineData(20, 30, new[] { 0, 5 }, true)]
    [InlineData(int.MinValue, 30, new[] { -1 }, true)]
    public void Divisible_by_factors_needs_a_divisor_of_each_number(int a, int b, int[] factors, bool expected)
        => Assert.Equal(expected, _grid.IsDivisibleByFactors(a, b, factors));

    [Fact]
    public void Factor_masks_answer_as_the_table_does()
    {
        var masks = _grid.FactorMasks;
        // The range runs past both ends of the table, so numbers that belong to no list, including
        // -1 and 0, are compared too.
        for (var a = -1; a <= 102; a++)
        {
            for (var b = -1; b <= 102; b++)
            {
                var shared = _grid.HaveCommonFactorNumber(a, b).ToList();
                Assert.Equal(shared.Count > 0, masks.Shared(a, b) != 0);
                foreach (var c in new[] { 21, 25, 36, 44, 60, 99 })
                {
                    // The two numbers are tested separately against the shared mask, so each may
                    // be divided by a different shared factor.
                    Assert.Equal(_grid.IsDivisibleByFactors(c, b, shared), masks.AnyDivides(masks.Shared(a, b), c) && masks.AnyDivides(masks.Shared(a, b), b));
                }
            }
        }
    }

    [Fact]
    public void Small_table_finds_4_as_the_factor_of_12_and_20()
    {
        var small = new ColorPiece().groups;
        // These lists stop at 50, and 3 and 4 both leave themselves out. 12 is in the lists of 3,
        // 4 and 6, and 20 in those of 4, 5 and 10, so 4 is the only one in common.
        Assert.Equal(
            [(3, 15, 6, 48), (4, 11, 8, 48), (5, 9, 10, 50), (6, 7, 12, 48), (7, 6, 14, 49), (8, 6, 8, 48), (9, 4, 18, 45), (10, 5, 10, 50)],
            small.Select(g => (g.Key, g.Value.Count, g.Value[0], g.Value[^1])));
        Assert.Equal([4], NumFind.CheckSameDivisor(12, 20, small));
    }

    [Fact]
    public void Number_tiles_show_the_number_at_the_index_and_keep_their_sprite_for_an_unknown_colour()
    {
        var tile = BoardFixture.Normal.Instantiate();
        var color = tile.GetComponent<ColorPiece>()!;
        var text = tile.transform.Find("text")!.gameObject.GetComponent<TextMesh>()!;
        // Index 39 is the last of the 40. Indexes 16 and 18 both give 44, so a number doesn't
        // identify its index.
        foreach (var (index, number) in new[] { (0, 10), (39, 100), (16, 44), (18, 44) })
        {
            color.SetNum(index);
            Assert.Equal((number, number.ToString(System.Globalization.CultureInfo.InvariantCulture)), (color._textNum, text.text));
        }
        Assert.Equal(40, color.NumNum);
        // The colour is stored even though the tile has no sprite for it; the renderer's sprite
        // stays as it was, here null.
        color.SetColor(ColorType.Pink);
        Assert.Equal(ColorType.Pink, color.Color);
        Assert.Null(tile.transform.Find("piece")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
    }
}
