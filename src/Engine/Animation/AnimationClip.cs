namespace Engine;

/// <summary>
/// A named animation of a given length: curves that drive the local scale, local position or
/// opacity of the animated object or of a child below it. Clips are data files (<c>.anim</c>).
/// </summary>
public sealed class AnimationClip
{
    public string name = "";

    /// <summary>Seconds.</summary>
    public float length;

    public bool loop;

    public AnimationCurveBinding[] curves = [];

    public override string ToString() => name;
}

/// <summary>What a curve drives: <see cref="path"/> is a child path below the animated object ("" for itself).</summary>
public sealed record AnimationCurveBinding
{
    public string path { get; init; } = "";

    public AnimatedProperty property { get; init; }

    /// <summary>Keys in time order; values are linearly interpolated and held past either end.</summary>
    public Keyframe[] keys { get; init; } = [];

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }
        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.time - a.time;
                return span <= 0f ? b.value : a.value + ((b.value - a.value) * ((time - a.time) / span));
            }
        }
        return keys[^1].value;
    }
}

/// <summary>One key of a curve.</summary>
public readonly record struct Keyframe(float time, float value);

/// <summary>The properties an animation curve can drive.</summary>
public enum AnimatedProperty
{
    /// <summary>All three axes of the local scale at once.</summary>
    LocalScale,
    LocalScaleX,
    LocalScaleY,
    LocalPositionX,
    LocalPositionY,
    /// <summary>The colour alpha of the sprite, text, image or display group on the object.</summary>
    Alpha,
}
