using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// What the engine needs to know of a component class: the companions it requires and whether it
/// has an <c>Update</c>. Both come from the generated tables; a class without one (a private class
/// nested in a test) is asked directly, which the trimmed game never needs.
/// </summary>
internal static class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, Type[]> s_companions = new();
    private static readonly ConcurrentDictionary<Type, bool> s_hasUpdate = new();

    /// <summary>The companion types <paramref name="type"/> and its bases require, base classes' first.</summary>
    public static Type[] Companions(Type type) => s_companions.GetOrAdd(type, static t =>
    {
        if (DataRegistry.Find(t) == null)
        {
            return [.. t.GetCustomAttributes<RequireComponentAttribute>(true).SelectMany(r => r.Types)];
        }
        var chain = new List<DataType>();
        for (var entry = DataRegistry.Find(t); entry != null; entry = entry.BaseType is { } b ? DataRegistry.Find(b) : null)
        {
            chain.Add(entry);
        }
        chain.Reverse();
        return [.. chain.SelectMany(e => e.DeclaredRequires)];
    });

    public static bool HasUpdate(Component c) => s_hasUpdate.GetOrAdd(c.GetType(), static (t, c) =>
    {
        if (DataRegistry.Find(t) is { } entry)
        {
            return entry.HasUpdate;
        }
        Action update = c.Update;
        return update.Method.DeclaringType != typeof(Component);
    }, c);
}
