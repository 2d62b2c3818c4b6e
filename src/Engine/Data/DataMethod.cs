namespace Engine;

/// <summary>
/// An instance method a persistent call may name: it takes nothing or one <see cref="Parameter"/>.
/// A method of another shape is listed without an invoker, so the error can say why it does not fit.
/// </summary>
public sealed class DataMethod(string name, Type? parameter, Action<object, object?>? invoke)
{
    public string Name { get; } = name;

    /// <summary>The one parameter's type; null for a method that takes none.</summary>
    public Type? Parameter { get; } = parameter;

    /// <summary>Whether a persistent call can call it: false for a method of another shape.</summary>
    public bool Callable => invoke != null;

    public void Invoke(object target, object? argument) => invoke!(target, argument);
}
