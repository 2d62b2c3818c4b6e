/*
 * Picks a plan for a JSON value by the declared type of the member that receives it. The private
 * Value method is the hub: it tests the type in a fixed order and calls itself through Items and
 * Record for nested values, passing along the holder node that relative refs start from. Ref and
 * Event return plans that are not complete yet and queue closures on the shared fix-up list; the
 * compiler must run these, in order, before the plans are used. Asset checks the key at once and
 * adds it to the shared asset set.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Compiles the JSON value of one member into a <see cref="ValuePlan"/> for the member's type:
/// plain values through a table of readers, then enums, arrays, lists, events, refs, assets and
/// records. Refs and event methods are left to fix-ups that run once the whole file is read.
/// </summary>
internal sealed class ValueConverter(JsonRead json, AssetStore store, RefResolver refs, MethodBinder methods, List<Action> fixups, HashSet<(Type, string)> assets)
{
    /// <summary>
    /// Takes the JsonRead as an argument so that one static table can serve converters for
    /// different files.
    /// </summary>
    private delegate object Reader(JsonRead json, JsonNode n, string path);

    /// <summary>
    /// Looked up by exact type, after a nullable type has been unwrapped.
    /// </summary>
    private static readonly Dictionary<Type, Reader> s_plain = new()
    {
        [typeof(string)] = (j, n, p) => j.String(n, p),
        [typeof(bool)] = (j, n, p) => j.Bool(n, p),
        [typeof(int)] = (j, n, p) => j.Int(n, p),
        [typeof(float)] = (j, n, p) => j.Float(n, p),
        [typeof(double)] = (j, n, p) => j.Double(n, p),
        [typeof(long)] = (j, n, p) => j.Long(n, p),
        [typeof(Vector2)] = (j, n, p) => j.Vector2(n, p),
        [typeof(Vector3)] = (j, n, p) => j.Vector3(n, p, 0f),
        [typeof(Vector4)] = (j, n, p) => j.Vector4(n, p),
        [typeof(Color)] = (j, n, p) => j.Color(n, p),
    };

    /// <summary>The member <paramref name="name"/> of <paramref name="type"/> that data may set.</summary>
    public DataMember Member(Type type, string name, string path)
        => DataMember.Of(type).TryGetValue(name, out var m) ? m : throw json.Error(path, $"unknown field '{name}' on {type.Name} (fields: {DataMember.List(type)})");

    /// <summary><paramref name="n"/> as the value of <paramref name="member"/>; <paramref name="holder"/> is the node relative refs start from.</summary>
    public ValuePlan Value(JsonNode? n, DataMember member, string path, int holder)
        => Value(n, member.Type, path, holder, member.Nullness, member.ItemNullness, member.RequiredChildren);

    /// <summary>
    /// A null is refused for a value type and for a string, array, list or record declared not to
    /// take one; refs, assets and events take null as "none".
    /// </summary>
    private ValuePlan Value(JsonNode? n, Type t, string path, int holder, DataNullness nullness, DataNullness items, string[]? children = null)
    {
        // Events, refs and assets are tested before the null check below, because that check would
        // apply the declared nullness to them.
        if (t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)))
        {
            return Event(n, t, path, holder);
        }
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
        {
            return n == null ? ConstantPlan.Null : Ref(n, t, path, holder, children);
        }
        if (AssetStore.IsAssetType(t))
        {
            return n == null ? ConstantPlan.Null : Asset(n, t, path);
        }
        if (n == null)
        {
            // An int refuses null and an int? takes it. For reference types only NotNull refuses,
            // so a member of unknown nullness accepts null.
            var takesNull = t.IsValueType ? Nullable.GetUnderlyingType(t) != null : nullness != DataNullness.NotNull;
            return takesNull ? ConstantPlan.Null : throw json.Error(path, $"expected {Describe(t)}, found null");
        }
        // From here an int? is read as an int; a boxed int can be assigned to either.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (s_plain.TryGetValue(t, out var read))
        {
            return new ConstantPlan(read(json, n, path));
        }
        if (t.IsEnum)
        {
            return new ConstantPlan(json.Enum(n, t, path));
        }
        // An array of higher rank, or one the registry has no maker for, falls through to the
        // refusal below.
        if (t.IsArray && t.GetArrayRank() == 1 && DataRegistry.ArrayMaker(t) is { } makeArray)
        {
            return new ArrayPlan(makeArray, Items(n, t.GetElementType()!, path, holder, items));
        }
        // Matches List<T> itself; a field declared as another generic type, such as a Dictionary,
        // ends at the refusal below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && DataRegistry.Maker(t) is { } makeList)
        {
            return new ListPlan(makeList, Items(n, t.GetGenericArguments()[0], path, holder, items));
        }
        // The build lists every type a data member holds; one it could not make is not data.
        if (t.IsArray || t.IsGenericType || DataRegistry.Find(t) is not { IsComponent: false, Create: { } make })
        {
            throw json.Error(path, $"fields of type {t.Name} cannot be set from data");
        }
        return Record(json.Object(n, path), t, make, path, holder);
    }

    private ObjectPlan Record(JsonObject o, Type t, Func<object> make, string path, int holder)
    {
        // The two lists are filled in step, so members[i] receives values[i]. Members missing from
        // the JSON get no entry, and {} gives a plan with none.
        var members = new List<DataMember>();
        var values = new List<ValuePlan>();
        foreach (var (name, value) in o)
        {
            var member = Member(t, name, JsonRead.Join(path, name));
            members.Add(member);
            values.Add(Value(value, member, JsonRead.Join(path, name), holder));
        }
        return new ObjectPlan(make, [.. members], [.. values]);
    }

    private ValuePlan[] Items(JsonNode n, Type element, string path, int holder, DataNullness nullness)
    {
        var a = json.Array(n, path);
        var items = new ValuePlan[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            // The item nullness known for the member covers one level. In a List<List<string>> the
            // inner lists follow it, while the strings inside them are Unknown and so may be null.
            items[i] = Value(a[i], element, JsonRead.Index(path, i), holder, nullness, DataNullness.Unknown);
        }
        return items;
    }

    /// <summary>
    /// Used for the message about a refused null; an enum lists its names so that the reader sees
    /// the valid choices.
    /// </summary>
    private static string Describe(Type t) => t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}" : t == typeof(string) ? "a string" : $"a {t.Name}";

    private AssetPlan Asset(JsonNode n, Type t, string path)
    {
        var o = json.Object(n, path);
        json.OnlyMembers(o, path, "an asset reference", "asset");
        var apath = JsonRead.Join(path, "asset");
        var key = json.String(o["asset"] ?? throw json.Error(apath, $"expected {{ \"asset\": key }} for a {t.Name}"), apath);
        try
        {
            // Called for its exception, with the result dropped: a key that does not resolve fails
            // while the file is compiled, with the path of the "asset" member added.
            AssetKey.ResolveExisting(store.ContentRoot, key);
        }
        catch (AssetException e)
        {
            throw new DataException(json.Key, apath, e.Message, e);
        }
        if (AssetStore.KindProblem(t, key) is { } problem)
        {
            throw json.Error(apath, problem);
        }
        // Recorded once the checks have passed; a key used twice for one type is held once.
        assets.Add((t, key));
        return new AssetPlan(key, t);
    }

    /// <summary><c>{ "ref": path }</c> or <c>{ "ref": path, "component": "Type" }</c>; resolved by a fix-up.</summary>
    private RefPlan Ref(JsonNode n, Type fieldType, string path, int holder, string[]? children = null)
    {
        var o = json.Object(n, path);
        json.OnlyMembers(o, path, "a reference", "ref", "component");
        var rpath = JsonRead.Join(path, "ref");
        var refPath = json.String(o["ref"] ?? throw json.Error(rpath, $"expected {{ \"ref\": path }} for a {fieldType.Name}"), rpath);
        // Null stands for the object itself; otherwise the target must carry a component of this
        // type.
        Type? componentType = fieldType == typeof(GameObject) ? null : fieldType;
        if (o["component"] is { } component)
        {
            var cpath = JsonRead.Join(path, "component");
            if (fieldType == typeof(GameObject))
            {
                throw json.Error(cpath, "a GameObject field takes { \"ref\": path } without a component");
            }
            var name = json.String(component, cpath);
            var named = name is "Transform" ? typeof(Transform) : name is "RectTransform" ? typeof(RectTransform)
                : ComponentTypes.Find(name, out var problem) ?? throw json.Error(cpath, problem!);
            // The named type may narrow the field's type but not widen it: a Component field can
            // name "Transform", while a Transform field cannot name an unrelated component.
            if (!fieldType.IsAssignableFrom(named))
            {
                throw json.Error(cpath, $"a {named.Name} does not fit a field of type {fieldType.Name}");
            }
            componentType = named;
        }
        var plan = new RefPlan(componentType);
        // The node is unknown until the whole file is read, so the closure fills in the same plan
        // object that is returned now.
        fixups.Add(() =>
        {
            plan.node = refs.Resolve(refPath, holder, rpath);
            // Reads the type from the plan and not from the local variable, because Event may
            // clear it after this closure was queued.
            if (plan.componentType is { } ct && !refs.Has(plan.node, ct))
            {
                throw json.Error(rpath, $"no {ct.Name} on the object at ref '{refPath}'");
            }
            // Required children are looked up from the resolved node. Refs in arrays, lists and
            // event targets pass none, so the loop is skipped for them.
            foreach (var child in children ?? [])
            {
                if (refs.Find(child, plan.node) < 0)
                {
                    throw json.Error(rpath, $"the object at ref '{refPath}' has no child '{child}' (it needs {string.Join(", ", children!)})");
                }
            }
        });
        return plan;
    }

    private EventPlan Event(JsonNode? n, Type eventType, string path, int holder)
    {
        var make = DataRegistry.Maker(eventType) ?? throw json.Error(path, $"fields of type {eventType.Name} cannot be set from data");
        var list = json.Array(n, path);
        var calls = new CallPlan[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var cpath = JsonRead.Index(path, i);
            var o = json.Object(list[i], cpath);
            json.OnlyMembers(o, cpath, "a persistent call", "target", "method", "arg");
            var tpath = JsonRead.Join(cpath, "target");
            var targetNode = o["target"] ?? throw json.Error(tpath, "expected the call's \"target\"");
            // A bare string is rewritten as { "ref": string } and means the object itself; the
            // object form may also name a component.
            var target = targetNode is JsonValue
                ? Ref(new JsonObject { ["ref"] = json.String(targetNode, tpath) }, typeof(GameObject), tpath, holder)
                : Ref(targetNode, typeof(Component), tpath, holder);
            // Still the base type means that no particular component was named. Clearing it makes
            // this the same as the string form, and must happen before the fix-ups run so that the
            // component check is skipped.
            if (target.componentType == typeof(Component))
            {
                target.componentType = null;
            }
            var mpath = JsonRead.Join(cpath, "method");
            var method = json.String(o["method"] ?? throw json.Error(mpath, "expected the call's \"method\""), mpath);
            var arg = o["arg"] is { } argNode ? json.String(argNode, JsonRead.Join(cpath, "arg")) : null;
            // For a GameEvent<int> the last argument is int; for a plain GameEvent it is null.
            var call = new CallPlan(target, arg, eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null);
            calls[i] = call;
            // Runs after the target's own fix-up, which resolved its node.
            fixups.Add(() => methods.Bind(call, method, mpath));
        }
        return new EventPlan(make, calls);
    }
}
