namespace Engine.Tests.Data;

/// <summary>A component that cannot work without its target, and whose holder must have children a and b.</summary>
public sealed class WiredProbe : Component
{
    [Required]
    public GameObject target = null!;

    [RequiredChildren("a", "b")]
    public GameObject? holder;
}
