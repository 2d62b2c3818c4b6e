using Engine;
using FactorMatch.Balance;
using Match3;

namespace FactorMatch.Tests.Balance;

/// <summary>The balancing bots: a seed replays a run exactly, and the bots' board model weighs a swap as the board then clears it.</summary>
public sealed class BalanceBotTests
{
    public static TheoryData<BotKind, string> BotsAndGoals()
    {
        var data = new TheoryData<BotKind, string>();
        foreach (var bot in BalanceRun.AllBots)
        {
            // A moves, an obstacle and a timer level.
            foreach (var scene in new[] { "Level1", "Level2", "Level3" })
            {
                data.Add(bot, scene);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BotsAndGoals))]
    public void A_seed_replays_the_same_run_on_any_player(BotKind bot, string scene)
    {
        using var fresh = new LevelPlayer();
        using var used = new LevelPlayer();
        // A player that has played something else first: nothing of that run may leak into the next.
        used.Play("Level5", bot, 99);
        var expected = fresh.Play(scene, bot, 7);
        Assert.Equal(expected, used.Play(scene, bot, 7));
        Assert.True(expected.MovesUsed > 0, $"{scene}: the {bot} bot made no move");
    }

    [Theory]
    [InlineData("Level5")] // Bubbles beside the lines
    [InlineData("Level8")] // row and column pieces among them
    public void The_model_scores_each_chosen_swap_as_the_board_then_clears_it(string scene)
    {
        using var host = GameSetUp.Headless(null);
        host.LoadScene(scene);
        var grid = GameObject.FindFirstObjectByType<Match3.Level>()!.gameGrid;
        var counter = new ClearCounter();
        grid.AddObserver(counter);
        var model = new BoardModel(grid);
        var swaps = new List<MatchingSwap>();
        for (var move = 0; move < 12 && !grid.IsGameOver; move++)
        {
            host.RunUntil(() => !grid.IsFilling, 200, 0.2f, "the fill");
            model.Load(grid);
            Assert.True(grid.GetMatchingSwaps(swaps) > 0, $"move {move}: nothing matches");
            for (var x = 0; x + 1 < grid.xDim; x++)
            {
                // A pair the board does not list matches nothing in the model either.
                var listed = swaps.Exists(s => s.piece1 == grid.PieceAt(x, 0) && s.piece2 == grid.PieceAt(x + 1, 0));
                Assert.Equal(listed, model.Gain(x, 0, x + 1, 0) > 0);
            }
            var swap = swaps[move % swaps.Count];
            var predicted = model.Gain(swap.piece1.X, swap.piece1.Y, swap.piece2.X, swap.piece2.Y);
            counter.Points = 0;
            grid.PressPiece(swap.piece1);
            grid.EnterPiece(swap.piece2);
            grid.ReleasePiece();
            Assert.Equal(predicted, counter.Points);
        }
    }

    private sealed class ClearCounter : IBoardObserver
    {
        public int Points { get; set; }

        public void OnPieceCleared(GamePiece piece) => Points += piece.score;

        public void OnPiecePressed(GamePiece piece) { }

        public void OnPieceEntered(GamePiece piece) { }

        public void OnPieceReleased() { }

        public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match) { }

        public void OnSwapRefused(GamePiece piece1, GamePiece piece2) { }
    }
}
