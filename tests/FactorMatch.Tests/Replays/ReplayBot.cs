using Engine;
using Match3;

namespace FactorMatch.Tests.Replays;

/// <summary>
/// A seeded player of one level through the pointer, as a person plays it: frame times that wander
/// as a window's do, matching swaps with now and then one that matches nothing, a key or a stray
/// tap between moves. Everything it does reaches the game through the backend's input.
/// </summary>
internal sealed class ReplayBot(HeadlessHost host, ulong seed)
{
    private static readonly float[] s_FrameTimes = [1f / 60f, 1f / 60f, 0.0161f, 0.0172f, 1f / 120f, 1f / 30f, 0.05f];

    private readonly GameRandom _random = new(seed);
    private readonly List<MatchingSwap> _swaps = [];

    /// <summary>Plays up to <paramref name="moves"/> moves, or until the game ends; returns the level.</summary>
    public Level Play(int moves)
    {
        var level = GameObject.FindFirstObjectByType<Level>() ?? throw new InvalidOperationException("no level in the scene");
        var grid = level.gameGrid;
        for (var move = 0; move < moves && !grid.IsGameOver; move++)
        {
            Settle(grid);
            if (grid.IsGameOver)
            {
                break;
            }
            Jitter();
            if (_random.Range(0, 4) == 0)
            {
                host.TapKey("Keyboard", "space");
            }
            if (grid.GetMatchingSwaps(_swaps) > 0 && _random.Range(0, 5) > 0)
            {
                var swap = _swaps[_random.Range(0, _swaps.Count)];
                host.Drag(swap.piece1.transform.position, swap.piece2.transform.position);
            }
            else
            {
                // Two neighbours in the bottom row: a move that may match nothing and glides back.
                var x = _random.Range(0, grid.xDim - 1);
                var y = grid.yDim - 1;
                host.Drag(grid.PieceAt(x, y).transform.position, grid.PieceAt(x + 1, y).transform.position);
            }
        }
        Settle(grid);
        return level;
    }

    private void Settle(GameGrid grid)
    {
        for (var i = 0; i < 3000 && (grid.IsFilling || i < 20); i++)
        {
            Jitter();
            host.RunFrame();
        }
    }

    private void Jitter() => host.FrameTime = s_FrameTimes[_random.Range(0, s_FrameTimes.Length)];
}
