using Engine;

namespace Match3;

/// <summary>The level of the sandbox scene: it plays the scene's music and logs what the board reports.</summary>
public class SandboxLevel : Level
{
    /// <summary>Music to loop while the sandbox runs; none when empty.</summary>
    public string music = "";

    protected override void Start()
    {
        if (music.Length > 0)
        {
            AudioManager.Instance.PlayBGM(music);
        }
    }

    public override void OnMove() => Debug.Log("Sandbox: move");

    public override void OnPieceCleared(GamePiece piece) => Debug.Log($"Sandbox: cleared {piece.Type} at ({piece.X}, {piece.Y})");
}
