namespace Engine;

/// <summary>
/// Component classes by simple or full name, among those the assemblies built on the engine
/// registered (<see cref="DataRegistry"/>). The index is rebuilt when a name is missing and more
/// types have registered since.
/// </summary>
internal static class ComponentTypes
{
    private static readonly Lock s_lock = new();
    private static Dictionary<string, List<Type>> s_byName = new(StringComparer.Ordinal);
    private static int s_version = -1;

    /// <summary>The component type named <paramref name="name"/>; null with <paramref name="problem"/> set when there is none or more than one.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (s_lock)
        {
            if (!s_byName.ContainsKey(name))
            {
                DataRegistry.StartLoadedAssemblies();
                if (DataRegistry.Version != s_version)
                {
                    s_version = DataRegistry.Version;
                    Rebuild();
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
        foreach (var entry in DataRegistry.Components())
        {
            var t = entry.Type;
            if (entry.Create == null)
            {
                continue;
            }
            Add(byName, t.Name, t);
            if (t.FullName != null && t.FullName != t.Name)
            {
                Add(byName, t.FullName, t);
            }
        }
        foreach (var list in byName.Values)
        {
            // Registration order follows assembly start-up; messages list the candidates the same way every run.
            list.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        }
        s_byName = byName;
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
