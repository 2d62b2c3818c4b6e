namespace Engine;

/// <summary>
/// The object a reference field points at must have these children, by name: a file whose reference
/// lands on an object without them is refused when it loads, naming the file, the place and the child.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredChildrenAttribute(params string[] names) : Attribute
{
    public string[] Names { get; } = names;
}
