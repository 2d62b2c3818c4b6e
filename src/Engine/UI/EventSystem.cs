namespace Engine;

/// <summary>
/// The current UI event dispatcher's face in the scene: what the pointer is over and what it
/// pressed. Dispatch itself runs every frame in the input phase, after input actions and before
/// world colliders, whether or not a scene holds this component.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The most recently enabled event system of the current host's world, or null.</summary>
    public static EventSystem? current => GameHost.Current?.World.EventSystem;

    /// <summary>The topmost UI raycast target under the pointer this frame, or null.</summary>
    public GameObject? hovered => gameObject.world.UIEvents?.Hovered;

    /// <summary>The object holding the current press, or null.</summary>
    public GameObject? pressed => gameObject.world.UIEvents?.Pressed;

    /// <summary>Whether the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => hovered != null;

    protected internal override void OnEnable() => gameObject.world.EventSystem = this;

    protected internal override void OnDisable()
    {
        if (gameObject.world.EventSystem == this)
        {
            gameObject.world.EventSystem = null;
        }
    }
}
