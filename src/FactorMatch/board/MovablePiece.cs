using System.Collections;
using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// Lets a piece glide to a cell. One glide at a time: starting one stops the last where it has
/// got to, and the new one starts from the piece's current world position.
/// </summary>
public class MovablePiece : Component
{
    private GamePiece _piece = null!;
    private Coroutine? _moveCoroutine;

    /// <summary>Hands the piece its new cell at once, then glides it there over <paramref name="time"/> seconds.</summary>
    public void Move(int newX, int newY, float time)
    {
        StopCoroutine(_moveCoroutine);
        _moveCoroutine = StartCoroutine(GlideCoroutine(newX, newY, time, andBack: false));
    }

    /// <summary>Glides to the cell and back to its own cell, <paramref name="time"/> seconds each way; the piece keeps its cell.</summary>
    public void MoveBack(int newX, int newY, float time)
    {
        StopCoroutine(_moveCoroutine);
        _moveCoroutine = StartCoroutine(GlideCoroutine(newX, newY, time, andBack: true));
    }

    protected override void Awake() => _piece = GetComponent<GamePiece>()
        ?? throw new InvalidOperationException($"'{name}': a movable piece needs a GamePiece on the same object.");

    /// <summary>A move (the piece takes the cell first) or a move-back: one leg to the cell, or a second leg home.</summary>
    private IEnumerator GlideCoroutine(int newX, int newY, float time, bool andBack)
    {
        if (!andBack)
        {
            _piece.X = newX;
            _piece.Y = newY;
        }
        var from = transform.position;
        var to = CellPosition(newX, newY);
        for (var leg = andBack ? 2 : 1; leg > 0; leg--)
        {
            for (var t = 0f; t <= time; t += Time.deltaTime)
            {
                transform.position = Vector3.Lerp(from, to, Fraction(t, time));
                yield return null;
            }
            if (leg > 1)
            {
                // Home is the piece's own cell, not where the glide began: a swap that interrupts a fall
                // would otherwise leave the piece stranded between two cells.
                from = to;
                to = CellPosition(_piece.X, _piece.Y);
            }
        }
        transform.position = to;
    }

    private Vector3 CellPosition(int x, int y) => new(_piece.GameGridRef.GetWorldPosition(x, y), 0f);

    // A zero-length glide would divide 0 by 0 and show the piece at NaN for a frame; it jumps instead.
    private static float Fraction(float t, float time) => time > 0f ? Math.Clamp(t / time, 0f, 1f) : 1f;
}
