namespace Engine;

/// <summary>Whether a member (or its items) is declared to take null; <see cref="Unknown"/> outside a nullable context.</summary>
public enum DataNullness
{
    Unknown,
    NotNull,
    Nullable,
}
