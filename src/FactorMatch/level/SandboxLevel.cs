using Engine;

namespace Match3;

/// <summary>The level of the sandbox scene: it only logs what the board reports.</summary>
public class SandboxLevel : Level
{
    public override void OnMove() => Debug.Log("Sandbox: move");

    public override void OnPieceCleared(GamePiece piece) => Debug.Log($"Sandbox: cleared {piece.Type} at ({piece.X}, {piece.Y})");
}
