using System.Reflection;

namespace Engine;

/// <summary>
/// Component classes by simple or full name, among the loaded assemblies that can hold one (the
/// engine and those that build on it). The index is rebuilt when a name is missing and more
/// assemblies have loaded since.
/// </summary>
internal static class ComponentTypes
{
    private static readonly Lock s_lock = new();
    private static Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);
    private static int s_assemblyCount = -1;

    /// <summary>The component type named <paramref name="name"/>; null with <paramref name="problem"/> set when there is none or more than one.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_lock)
        {
            if (!s_byName.ContainsKey(name))
            {
                var count = AppDomain.CurrentDomain.GetAssemblies().Length;
                if (count != s_assemblyCount)
                {
                    Rebuild();
                    s_assemblyCount = count;
                }
            }
            if (!s_byName.TryGetValue(name, out var types))
            {
                problem = $"unknown component type '{name}'";
                return null;
            }
            if (types.Count > 1)
            {
                problem = $"component type '{name}' is ambiguous: {string.Join(" or ", types.Select(t => t.FullName))}; use the full name";
                return null;
            }
            problem = null;
            return types[0];
        }
    }

    private static void Rebuild()
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        var buildsOnEngine = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var assembly in loaded)
        {
            // Listing every type of the runtime's own assemblies cost most of the first scene load.
            if (assembly.IsDynamic || !BuildsOnEngine(assembly.GetName(), loaded, buildsOnEngine))
            {
                continue;
            }
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !t.IsSubclassOf(typeof(Component)) || typeof(Transform).IsAssignableFrom(t))
                {
                    continue;
                }
                Add(byName, t.Name, t);
                if (t.FullName != null && t.FullName != t.Name)
                {
                    Add(byName, t.FullName, t);
                }
            }
        }
        s_byName = byName;
    }

    /// <summary>Whether the assembly is the engine or references one that builds on it, directly or through others.</summary>
    private static bool BuildsOnEngine(AssemblyName name, Assembly[] loaded, Dictionary<string, bool> known)
    {
        var key = name.Name ?? "";
        if (known.TryGetValue(key, out var answer))
        {
            return answer;
        }
        var assembly = Array.Find(loaded, a => a.GetName().Name == key);
        if (assembly == null)
        {
            // Not loaded, so none of its types can be a loaded component's base.
            return known[key] = false;
        }
        if (assembly == typeof(Component).Assembly)
        {
            return known[key] = true;
        }
        known[key] = false;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (BuildsOnEngine(reference, loaded, known))
            {
                return known[key] = true;
            }
        }
        return false;
    }

    private static void Add(Dictionary<string, List<Type>> byName, string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            byName[name] = list = [];
        }
        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }
}
