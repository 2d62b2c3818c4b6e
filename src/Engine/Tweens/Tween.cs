using System.Numerics;

namespace Engine;

/// <summary>
/// Animates one property of one target from the value it has when the tween is made to an end
/// value. Advanced in the tween phase of the frame; the completion action runs there, after the end
/// value is set. A duration of 0 (or less) sets the end value at the next tween update. A tween whose
/// target has been destroyed is dropped without a word.
/// </summary>
public sealed class Tween
{
    private readonly Component _target;
    private readonly TweenProperty _property;
    private readonly Vector3 _from;
    private readonly Vector3 _to;
    private readonly float _duration;
    private float _elapsed;
    private Action? _onComplete;

    internal bool skipTick;

    internal Tween(Component target, TweenProperty property, Vector3 to, float duration)
    {
        _target = target;
        _property = property;
        _to = to;
        _duration = duration;
        _from = Read();
    }

    public Ease ease { get; private set; } = Ease.OutQuad;

    /// <summary>True while the tween is running.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once, when the tween reaches its end value.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && _target.IsAlive)
        {
            Write(_to);
            Complete();
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="dt"/>; false when the tween is over and can be dropped.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return false;
        }
        if (!_target.IsAlive)
        {
            IsActive = false;
            return false;
        }
        _elapsed += dt;
        var t = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        if (t >= 1f)
        {
            Write(_to);
            Complete();
            return false;
        }
        var k = EaseCurves.Evaluate(ease, t);
        Write(_from + ((_to - _from) * k));
        return true;
    }

    private void Complete()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    private Vector3 Read()
    {
        switch (_property)
        {
            case TweenProperty.AnchoredPositionX:
            case TweenProperty.AnchoredPositionY:
            case TweenProperty.AnchoredPosition:
                var ap = ((RectTransform)_target).anchoredPosition;
                return new Vector3(ap.X, ap.Y, 0f);
            case TweenProperty.SizeDelta:
                var sd = ((RectTransform)_target).sizeDelta;
                return new Vector3(sd.X, sd.Y, 0f);
            case TweenProperty.LocalScale:
                return ((Transform)_target).localScale;
            case TweenProperty.WorldPositionX:
                return ((Transform)_target).position;
            case TweenProperty.Alpha:
                return new Vector3(((IAlphaTarget)_target).alpha, 0f, 0f);
            default:
                throw new InvalidOperationException($"Unknown tween property {_property}.");
        }
    }

    private void Write(Vector3 v)
    {
        switch (_property)
        {
            case TweenProperty.AnchoredPositionX:
                var rx = (RectTransform)_target;
                rx.anchoredPosition = new Vector2(v.X, rx.anchoredPosition.Y);
                break;
            case TweenProperty.AnchoredPositionY:
                var ry = (RectTransform)_target;
                ry.anchoredPosition = new Vector2(ry.anchoredPosition.X, v.Y);
                break;
            case TweenProperty.AnchoredPosition:
                ((RectTransform)_target).anchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.SizeDelta:
                ((RectTransform)_target).sizeDelta = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.LocalScale:
                ((Transform)_target).localScale = v;
                break;
            case TweenProperty.WorldPositionX:
                var tr = (Transform)_target;
                var p = tr.position;
                tr.position = new Vector3(v.X, p.Y, p.Z);
                break;
            case TweenProperty.Alpha:
                ((IAlphaTarget)_target).alpha = v.X;
                break;
        }
    }
}
