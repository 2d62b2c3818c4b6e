namespace Engine;

/// <summary>An input device the engine reads: the keyboard or the mouse (the pointer).</summary>
public sealed class InputDevice
{
    private InputDevice(string name, int id)
    {
        this.name = name;
        this.id = id;
    }

    public static InputDevice Keyboard { get; } = new("Keyboard", InputControls.Keyboard);

    public static InputDevice Mouse { get; } = new("Mouse", InputControls.Mouse);

    /// <summary>Every device, in the order the engine numbers them.</summary>
    public static IReadOnlyList<InputDevice> all { get; } = [Keyboard, Mouse];

    /// <summary>The device's name as binding paths write it.</summary>
    public string name { get; }

    internal int id { get; }

    public override string ToString() => name;
}
