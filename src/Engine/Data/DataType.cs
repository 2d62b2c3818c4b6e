namespace Engine;

/// <summary>
/// A component class or a plain data type as the build saw it: how to make one, and what its own
/// declaration adds (members, methods, required companions); what it inherits is its base's entry.
/// </summary>
public sealed class DataType(Type type, Type? baseType, Func<object>? create, DataField[] fields, DataMethod[] methods, Type[] requires, bool isComponent, bool hasUpdate)
{
    public Type Type { get; } = type;

    public Type? BaseType { get; } = baseType;

    /// <summary>Makes an instance with the parameterless constructor; null for an abstract type or one without that constructor.</summary>
    public Func<object>? Create { get; } = create;

    public DataField[] DeclaredFields { get; } = fields;

    public DataMethod[] DeclaredMethods { get; } = methods;

    /// <summary>The companions its own <see cref="RequireComponentAttribute"/>s name.</summary>
    public Type[] DeclaredRequires { get; } = requires;

    public bool IsComponent { get; } = isComponent;

    /// <summary>Whether the class or a base of it below <see cref="Component"/> declares <c>Update</c>.</summary>
    public bool HasUpdate { get; } = hasUpdate;
}
