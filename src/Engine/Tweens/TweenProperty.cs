namespace Engine;

/// <summary>The properties a tween can animate.</summary>
public enum TweenProperty
{
    AnchoredPositionX,
    AnchoredPositionY,
    AnchoredPosition,
    SizeDelta,
    LocalScale,
    WorldPositionX,
    Alpha,
}
