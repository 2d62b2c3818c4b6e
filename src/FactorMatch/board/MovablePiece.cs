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
        _moveCoroutine = StartCoroutine(MoveCoroutine(newX, newY, time));
    }

    /// <summary>Glides to the cell and back to its own cell, <paramref name="time"/> seconds each way; the piece keeps its cell.</summary>
    public void MoveBack(int newX, int newY, float time)
    {
        StopCoroutine(_moveCoroutine);
        _moveCoroutine = StartCoroutine(MoveBackCoroutine(newX, newY, time));
    }

    protected override void Awake() => _piece = GetComponent<GamePiece>()
        ?? throw new InvalidOperationException($"'{name}': a movable piece needs a GamePiece on the same object.");

    private IEnumerator MoveCoroutine(int newX, int newY, float time)
    {
        _piece.X = newX;
        _piece.Y = newY;
        var startPos = transform.position;
        var endPos = new Vector3(_piece.GameGridRef.GetWorldPosition(newX, newY), 0f);
        for (var t = 0f; t <= time; t += Time.deltaTime)
        {
            transform.position = Vector3.Lerp(startPos, endPos, Fraction(t, time));
            yield return null;
        }
        transform.position = endPos;
    }

    private IEnumerator MoveBackCoroutine(int newX, int newY, float time)
    {
        var startPos = transform.position;
        var endPos = new Vector3(_piece.GameGridRef.GetWorldPosition(newX, newY), 0f);
        for (var t = 0f; t <= time; t += Time.deltaTime)
        {
            transform.position = Vector3.Lerp(startPos, endPos, Fraction(t, time));
            yield return null;
        }
        // Home is the piece's own cell, not where the glide began: a swap that interrupts a fall
        // would otherwise leave the piece stranded between two cells.
        var home = new Vector3(_piece.GameGridRef.GetWorldPosition(_piece.X, _piece.Y), 0f);
        for (var t = 0f; t <= time; t += Time.deltaTime)
        {
            transform.position = Vector3.Lerp(endPos, home, Fraction(t, time));
            yield return null;
        }
        transform.position = home;
    }

    // A zero-length glide would divide 0 by 0 and show the piece at NaN for a frame; it jumps instead.
    private static float Fraction(float t, float time) => time > 0f ? Math.Clamp(t / time, 0f, 1f) : 1f;
}
