namespace Engine;

/// <summary>A field or property that data may set, with its setter and getter written at build time.</summary>
public sealed class DataField(string name, Type type, DataNullness nullness, DataNullness itemNullness, bool required, Action<object, object?> set, Func<object, object?> get, string[]? requiredChildren = null)
{
    public string Name { get; } = name;

    public Type Type { get; } = type;

    public DataNullness Nullness { get; } = nullness;

    /// <summary>For an array or list, whether its items are declared to take null.</summary>
    public DataNullness ItemNullness { get; } = itemNullness;

    /// <summary>Marked <see cref="RequiredAttribute"/>: a file that builds the component must set it.</summary>
    public bool Required { get; } = required;

    /// <summary>The children, by name, that the object a reference field points at must have (<see cref="RequiredChildrenAttribute"/>).</summary>
    public string[]? RequiredChildren { get; } = requiredChildren;

    public void Set(object target, object? value) => set(target, value);

    public object? Get(object target) => get(target);
}
