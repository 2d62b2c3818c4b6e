using Match3;

namespace FactorMatch.Bench;

/// <summary>A level without a HUD or a log: the board benchmarks measure the board, not the level's screens.</summary>
internal sealed class BenchLevel : Level
{
    protected override void Start() { }

    public override void OnPieceCleared(GamePiece piece) { }
}
