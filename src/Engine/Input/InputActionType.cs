namespace Engine;

/// <summary>How an action turns control changes into notifications.</summary>
public enum InputActionType
{
    /// <summary>Pressed or not: a press raises <c>started</c> then <c>performed</c>, the release <c>canceled</c>.</summary>
    Button,
}
