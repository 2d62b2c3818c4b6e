namespace Engine;

/// <summary>Holds an action set on an object: its actions are enabled while the object is, and disabled with it.</summary>
public sealed class PlayerInput : Component
{
    /// <summary>The action set; a template sets it, or code before the object wakes.</summary>
    public InputActionAsset? actions;

    protected internal override void OnEnable() => actions?.Enable();

    protected internal override void OnDisable() => actions?.Disable();
}
