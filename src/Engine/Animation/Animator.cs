using System.Numerics;

namespace Engine;

/// <summary>An animation player: plays one of its clips, chosen by state name (the clip's name), from the start.</summary>
public sealed class Animator : Component
{
    public AnimationClip[] clips = [];

    private readonly Dictionary<AnimationClip, Transform?[]> _targets = [];
    private AnimationClip? _playing;
    private Transform?[] _playingTargets = [];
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
                if (!_targets.TryGetValue(clip, out var targets) || targets.Length != clip.curves.Length)
                {
                    targets = new Transform?[clip.curves.Length];
                    _targets[clip] = targets;
                }
                _playingTargets = targets;
                _time = 0f;
                Apply();
                return;
            }
        }
        throw new KeyNotFoundException($"'{gameObject.name}' has no animation state '{stateName}'.");
    }

    /// <summary>
    /// Puts what the state animates back where the state starts (its curves at time 0) and stops
    /// playing: an object kept for reuse after a clip that scaled or faded it away looks new again.
    /// </summary>
    public void Rewind(string stateName)
    {
        Play(stateName);
        _playing = null;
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
        var curves = clip.curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            // Resolved once and kept while the child lives; a missing child is looked for again.
            var target = _playingTargets[i];
            if (target == null || !target.IsAlive)
            {
                target = _playingTargets[i] = Resolve(curve.path);
            }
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
        Transform? t = transform;
        var rest = path.AsSpan();
        while (t != null && rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            t = FindChild(t, part);
        }
        return t;
    }

    private static Transform? FindChild(Transform parent, ReadOnlySpan<char> childName)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (childName.SequenceEqual(child.gameObject.name))
            {
                return child;
            }
        }
        return null;
    }
}
