namespace Match3;

/// <summary>The level of the sandbox scene: it only logs what the board reports.</summary>
public class SandboxLevel : Level
{
    public override void OnMove() => BoardSeams.Log("Sandbox: move");

    public override void OnPieceCleared(GamePiece piece) => BoardSeams.Log($"Sandbox: cleared {piece.Type} at ({piece.X}, {piece.Y})");
}
