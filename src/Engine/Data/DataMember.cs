using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// A field or settable property that data may set: public instance fields, non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, public settable properties, as the generated tables list them.
/// </summary>
internal sealed class DataMember(DataField source)
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> s_tables = new();

    public string Name => source.Name;

    public Type Type => source.Type;

    public DataNullness Nullness => source.Nullness;

    public DataNullness ItemNullness => source.ItemNullness;

    public bool Required => source.Required;

    public string[]? RequiredChildren => source.RequiredChildren;

    public void Set(object target, object? value) => source.Set(target, value);

    public object? Get(object target) => source.Get(target);

    /// <summary>The members of <paramref name="type"/> by name, most derived first.</summary>
    public static Dictionary<string, DataMember> Of(Type type) => s_tables.GetOrAdd(type, Build);

    public static string List(Type type)
    {
        var names = Of(type).Keys.Order(StringComparer.Ordinal).ToArray();
        return names.Length == 0 ? "none" : string.Join(", ", names);
    }

    private static Dictionary<string, DataMember> Build(Type type)
    {
        var table = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        for (var entry = DataRegistry.Find(type); entry != null; entry = entry.BaseType is { } b ? DataRegistry.Find(b) : null)
        {
            foreach (var f in entry.DeclaredFields)
            {
                table.TryAdd(f.Name, new DataMember(f));
            }
        }
        return table;
    }
}
