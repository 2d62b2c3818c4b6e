using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The component and data types of every assembly built on the engine, as its generated table
/// registers them when the assembly starts: how to make each and what data may set. Loading data
/// looks types up here, never by listing an assembly's types.
/// </summary>
public static class DataRegistry
{
    private static readonly ConcurrentDictionary<Type, DataType> s_types = new();
    private static readonly ConcurrentDictionary<Type, Func<int, Array>> s_arrays = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> s_makers = new();
    private static readonly ConcurrentDictionary<System.Reflection.Assembly, bool> s_started = new();
    private static int s_version;

    /// <summary>Grows with every registration, so an index built over the components knows when it is stale.</summary>
    internal static int Version => Volatile.Read(ref s_version);

    public static void Add(DataType type)
    {
        if (s_types.TryAdd(type.Type, type))
        {
            Interlocked.Increment(ref s_version);
        }
    }

    public static void AddArray<T>() => s_arrays.TryAdd(typeof(T[]), static n => new T[n]);

    public static void AddList<T>() => s_makers.TryAdd(typeof(List<T>), static () => new List<T>());

    public static void AddNew<T>() where T : new() => s_makers.TryAdd(typeof(T), static () => new T());

    internal static DataType? Find(Type type) => s_types.TryGetValue(type, out var t) ? t : null;

    internal static Func<int, Array>? ArrayMaker(Type arrayType) => s_arrays.TryGetValue(arrayType, out var make) ? make : null;

    /// <summary>The maker of a list or event type a registered member holds.</summary>
    internal static Func<object>? Maker(Type type) => s_makers.TryGetValue(type, out var make) ? make : null;

    internal static List<DataType> Components()
    {
        var list = new List<DataType>();
        foreach (var (_, t) in s_types)
        {
            if (t.IsComponent)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>
    /// Lets every loaded assembly that has not yet run its start-up code register its table: a
    /// library is loaded (by a <c>typeof</c>, say) before any of its code runs.
    /// </summary>
    internal static void StartLoadedAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!assembly.IsDynamic && s_started.TryAdd(assembly, true))
            {
                RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
            }
        }
    }
}
