/*
 * Packs each end value into a Vector3, the one shape Tween works in, and pairs it with the
 * property that decides which components are read and written. Everything goes through Add, which
 * queues the tween on the target's world; the first step comes with a later tick, so easing and
 * completion can still be chained on the result.
 */
using System.Numerics;

namespace Engine;

/// <summary>Starts tweens on transforms and faders. Each returns the running tween for easing and completion.</summary>
public static class TweenExtensions
{
    public static Tween TweenAnchorPosX(this RectTransform target, float to, float duration)
        => Add(target, TweenProperty.AnchoredPositionX, new Vector3(to, 0f, 0f), duration);

    /// <summary>
    /// The end value sits in Y because Tween.Write takes v.Y for this property and keeps the
    /// target's current X.
    /// </summary>
    public static Tween TweenAnchorPosY(this RectTransform target, float to, float duration)
        => Add(target, TweenProperty.AnchoredPositionY, new Vector3(0f, to, 0f), duration);

    public static Tween TweenAnchorPos(this RectTransform target, Vector2 to, float duration)
        => Add(target, TweenProperty.AnchoredPosition, new Vector3(to, 0f), duration);

    public static Tween TweenSizeDelta(this RectTransform target, Vector2 to, float duration)
        => Add(target, TweenProperty.SizeDelta, new Vector3(to, 0f), duration);

    public static Tween TweenScale(this Transform target, Vector3 to, float duration)
        => Add(target, TweenProperty.LocalScale, to, duration);

    public static Tween TweenScale(this Transform target, float to, float duration)
        => Add(target, TweenProperty.LocalScale, new Vector3(to), duration);

    public static Tween TweenPositionX(this Transform target, float to, float duration)
        => Add(target, TweenProperty.WorldPositionX, new Vector3(to, 0f, 0f), duration);

    /// <summary>Fades an image or a display group.</summary>
    public static Tween TweenAlpha<T>(this T target, float to, float duration) where T : Component, IAlphaTarget
        => Add(target, TweenProperty.Alpha, new Vector3(to, 0f, 0f), duration);

    /// <summary>
    /// The constructor reads the start value here, not at the first tick. Tweens already running on
    /// the same property are not stopped; the one added later writes last.
    /// </summary>
    private static Tween Add(Component target, TweenProperty property, Vector3 to, float duration)
        => target.gameObject.world.Tweens.Add(new Tween(target, property, to, duration));
}
