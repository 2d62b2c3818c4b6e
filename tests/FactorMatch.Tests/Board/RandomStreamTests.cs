using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>Sounds and effects draw from streams of their own: however many they draw, the tiles that fall stay the same.</summary>
public sealed class RandomStreamTests
{
    public enum Extra
    {
        None,
        SoundPick,
        EffectDraws,
        PlayDraw,
    }

    [Fact]
    public void Extra_sound_picks_and_effect_draws_leave_the_fill_unchanged_and_a_play_draw_does_not()
    {
        var plain = Play(Extra.None);

        Assert.Equal(plain, Play(Extra.SoundPick));
        Assert.Equal(plain, Play(Extra.EffectDraws));
        // The comparison can see a difference: one draw from the play stream moves every later tile.
        Assert.NotEqual(plain, Play(Extra.PlayDraw));
    }

    // The board's numbers after each of a few matching swaps on Level1, seed 11.
    private static List<string> Play(Extra extra)
    {
        using var host = GameSetUp.Headless(null, seed: 11);
        host.LoadScene("Level1");
        var grid = GameObject.FindFirstObjectByType<Match3.Level>()!.gameGrid;
        var boards = new List<string>();
        for (var move = 0; move < 6; move++)
        {
            host.RunUntil(() => !grid.IsFilling, 500, 0.2f, "the fill");
            boards.Add(Numbers(grid));
            switch (extra)
            {
                case Extra.SoundPick:
                    grid.PlayRandomSFX();
                    break;
                case Extra.EffectDraws:
                    GameRandom.Effects.NextUInt();
                    GameRandom.Effects.Range(0, 7);
                    break;
                case Extra.PlayDraw:
                    GameRandom.Shared.NextUInt();
                    break;
            }
            Assert.True(grid.FindMatchingSwap(out var piece1, out var piece2), $"move {move}: nothing matches");
            grid.PressPiece(piece1);
            grid.EnterPiece(piece2);
            grid.ReleasePiece();
        }
        return boards;
    }

    private static string Numbers(GameGrid grid)
    {
        var cells = new List<int>();
        for (var y = 0; y < grid.yDim; y++)
        {
            for (var x = 0; x < grid.xDim; x++)
            {
                cells.Add(grid.PieceAt(x, y).ColorComponent?._textNum ?? -1);
            }
        }
        return string.Join(' ', cells);
    }
}
