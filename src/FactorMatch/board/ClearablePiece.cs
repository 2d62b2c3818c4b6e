using System.Collections;
using Engine;

namespace Match3;

/// <summary>
/// Lets a piece be cleared: the level scores it, the clear animation plays, and the object is
/// handed back to its board when the animation has run. Without an animation player the object stays, off the grid.
/// </summary>
public class ClearablePiece : Component
{
    public AnimationClip? clearAnimation;

    private WaitForSeconds? _clearWait;
    private ClearRoutine _clearRoutine = null!;
    private Coroutine? _clearHandle;

    public bool IsBeingCleared { get; private set; }

    /// <summary>The piece on the same object.</summary>
    protected GamePiece piece = null!;

    /// <summary>Tells the level (before <see cref="IsBeingCleared"/> is set; not while its board rehearses), then starts the clear animation.</summary>
    public virtual void Clear()
    {
        var grid = piece.GameGridRef;
        if (!grid.IsRehearsing)
        {
            grid.level!.OnPieceCleared(piece);
        }
        IsBeingCleared = true;
        _clearRoutine.Rewind();
        _clearHandle = RestartCoroutine(_clearHandle, _clearRoutine);
    }

    protected override void Awake()
    {
        piece = GetComponent<GamePiece>()
            ?? throw new InvalidOperationException($"'{name}': a clearable piece needs a GamePiece on the same object.");
        // Made with the piece, which its board builds while the level loads.
        _clearRoutine = new ClearRoutine(this);
        _clearHandle = ReserveCoroutine();
        if (clearAnimation != null)
        {
            _clearWait = new WaitForSeconds(clearAnimation.length);
        }
    }

    /// <summary>A piece its board takes back for reuse is whole again: not being cleared, at the size its animation starts from.</summary>
    internal void Renew()
    {
        IsBeingCleared = false;
        if (clearAnimation != null && GetComponent<Animator>() is { } animator)
        {
            animator.Rewind(clearAnimation.name);
        }
    }

    /// <summary>The clear animation, then the piece leaves: back to its board for reuse, or destroyed.</summary>
    private sealed class ClearRoutine(ClearablePiece owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Rewind() => _step = 0;

        public bool MoveNext()
        {
            Current = null;
            switch (_step++)
            {
                case 0:
                    var animator = owner.GetComponent<Animator>();
                    if (animator == null || owner.clearAnimation == null)
                    {
                        return false;
                    }
                    animator.Play(owner.clearAnimation.name);
                    owner._clearWait ??= new WaitForSeconds(owner.clearAnimation.length);
                    Current = owner._clearWait;
                    return true;
                case 1:
                    owner.piece.GameGridRef.Recycle(owner.piece);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
    }
}
