namespace Engine;

/// <summary>Companion components that <see cref="GameObject.AddComponent{T}"/> adds first when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}
