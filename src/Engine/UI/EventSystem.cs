namespace Engine;

/// <summary>
/// The current UI event dispatcher's face in the scene: what the pointer is over and what it
/// pressed. Dispatch itself runs every frame in the input phase, after input actions and before
/// world colliders, whether or not a scene holds this component.
/// </summary>
public sealed class EventSystem : Component
{
    private static EventSystem? s_current;

    /// <summary>The most recently enabled event system of the current world, or null (also when it belongs to an earlier world).</summary>
    public static EventSystem? current
    {
        get => s_current is { IsAlive: true } c && World.HasCurrent && c.gameObject.world == World.Current ? c : null;
        private set => s_current = value;
    }

    /// <summary>The topmost UI raycast target under the pointer this frame, or null.</summary>
    public GameObject? hovered => UIEventStage.Current?.Hovered;

    /// <summary>The object holding the current press, or null.</summary>
    public GameObject? pressed => UIEventStage.Current?.Pressed;

    /// <summary>Whether the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => hovered != null;

    protected internal override void OnEnable() => current = this;

    protected internal override void OnDisable()
    {
        if (s_current == this)
        {
            s_current = null;
        }
    }
}
