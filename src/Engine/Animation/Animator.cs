using System.Numerics;

namespace Engine;

/// <summary>An animation player: plays one of its clips, chosen by state name (the clip's name), from the start.</summary>
public sealed class Animator : Component
{
    public AnimationClip[] clips = [];

    private AnimationClip? _playing;
    private float _time;

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? current => _playing;

    /// <summary>Seconds since the current clip started.</summary>
    public float playTime => _time;

    /// <summary>Starts the clip named <paramref name="stateName"/> from its beginning; an unknown name is an error.</summary>
    public void Play(string stateName)
    {
        foreach (var clip in clips)
        {
            if (clip.name == stateName)
            {
                _playing = clip;
                _time = 0f;
                Apply();
                return;
            }
        }
        throw new KeyNotFoundException($"'{gameObject.name}' has no animation state '{stateName}'.");
    }

    protected internal override void Update()
    {
        if (_playing == null)
        {
            return;
        }
        _time += Time.deltaTime;
        if (_playing.loop && _playing.length > 0f)
        {
            _time %= _playing.length;
        }
        Apply();
        if (!_playing.loop && _time >= _playing.length)
        {
            _playing = null;
        }
    }

    private void Apply()
    {
        var clip = _playing!;
        var t = Math.Min(_time, clip.length);
        foreach (var curve in clip.curves)
        {
            var target = Resolve(curve.path);
            if (target == null)
            {
                continue;
            }
            var v = curve.Evaluate(t);
            var s = target.localScale;
            var p = target.localPosition;
            switch (curve.property)
            {
                case AnimatedProperty.LocalScale:
                    target.localScale = new Vector3(v, v, v);
                    break;
                case AnimatedProperty.LocalScaleX:
                    target.localScale = s with { X = v };
                    break;
                case AnimatedProperty.LocalScaleY:
                    target.localScale = s with { Y = v };
                    break;
                case AnimatedProperty.LocalPositionX:
                    target.localPosition = p with { X = v };
                    break;
                case AnimatedProperty.LocalPositionY:
                    target.localPosition = p with { Y = v };
                    break;
                case AnimatedProperty.Alpha:
                    SetAlpha(target.gameObject, v);
                    break;
            }
        }
    }

    private static void SetAlpha(GameObject obj, float alpha)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = sprite.color.WithAlpha(alpha);
        }
        if (obj.GetComponent<TextMesh>() is { } text)
        {
            text.color = text.color.WithAlpha(alpha);
        }
        if (obj.GetComponent<IAlphaTarget>() is { } fader)
        {
            fader.alpha = alpha;
        }
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0)
        {
            return transform;
        }
        var t = transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null)
            {
                return null;
            }
        }
        return t;
    }
}
