using System.Collections;
using Engine;

namespace Match3;

/// <summary>
/// Lets a piece be cleared: the level scores it, the clear animation plays, and the object is
/// destroyed when the animation has run. Without an animation player the object stays, off the grid.
/// </summary>
public class ClearablePiece : Component
{
    public AnimationClip? clearAnimation;

    private WaitForSeconds? _clearWait;

    public bool IsBeingCleared { get; private set; }

    /// <summary>The piece on the same object.</summary>
    protected GamePiece piece = null!;

    /// <summary>Tells the level (before <see cref="IsBeingCleared"/> is set), then starts the clear animation.</summary>
    public virtual void Clear()
    {
        piece.GameGridRef.level!.OnPieceCleared(piece);
        IsBeingCleared = true;
        StartCoroutine(ClearCoroutine());
    }

    protected override void Awake() => piece = GetComponent<GamePiece>()
        ?? throw new InvalidOperationException($"'{name}': a clearable piece needs a GamePiece on the same object.");

    private IEnumerator ClearCoroutine()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || clearAnimation == null)
        {
            yield break;
        }
        animator.Play(clearAnimation.name);
        _clearWait ??= new WaitForSeconds(clearAnimation.length);
        yield return _clearWait;
        Destroy(gameObject);
    }
}
