using System.Numerics;

namespace Engine;

/// <summary>The pointer as the event system saw it when it sent an event. One instance is reused: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>View pixels, y down.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Canvas units, y up, origin at the view centre.</summary>
    public Vector2 canvasPosition => CanvasSpace.FromView(position);

    /// <summary>Movement since the previous frame, in view pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press started, in view pixels.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the current press (its down handler, or its click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
}
