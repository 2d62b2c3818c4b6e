namespace Engine;

/// <summary>Marks a private field that templates and scenes may set by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
