using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A field or settable property that data may set: public instance fields, non-public ones marked <see cref="SerializeFieldAttribute"/>, public settable properties.</summary>
internal sealed class DataMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> s_tables = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private DataMember(FieldInfo field, NullabilityInfoContext nullability)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Nullability = nullability.Create(field);
    }

    private DataMember(PropertyInfo property, NullabilityInfoContext nullability)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Nullability = nullability.Create(property);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Whether the member (and its items) are declared to take null; unknown outside a nullable context.</summary>
    public NullabilityInfo Nullability { get; }

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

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
        // Not thread-safe, and builds may run on several loading threads at once: one per table.
        var nullability = new NullabilityInfoContext();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                var usable = !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true))
                    && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);
                if (usable)
                {
                    table.TryAdd(f.Name, new DataMember(f, nullability));
                }
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true })
                {
                    table.TryAdd(p.Name, new DataMember(p, nullability));
                }
            }
        }
        return table;
    }
}
