namespace Engine;

/// <summary>A control scheme of an input definition: a name and the binding group its bindings carry.</summary>
public sealed record InputControlScheme(string name, string bindingGroup);
