namespace Engine;

/// <summary>
/// A reference the component cannot work without: a template or scene that builds the component
/// and leaves the field unset is refused when it loads, naming the file, the place and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;
