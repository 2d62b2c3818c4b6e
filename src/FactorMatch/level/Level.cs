using Engine;

namespace Match3;

/// <summary>The level rules of a scene, as the board sees them: it reports every swap attempt and every cleared piece.</summary>
public class Level : Component
{
    /// <summary>Called after every swap that was tried, matching or not.</summary>
    public virtual void OnMove() { }

    /// <summary>Called once for every piece that starts clearing, before it is marked as being cleared.</summary>
    public virtual void OnPieceCleared(GamePiece piece) { }
}
