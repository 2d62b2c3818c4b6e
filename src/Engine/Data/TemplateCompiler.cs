using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns a template or scene file into a <see cref="CompiledTemplate"/>. The first pass builds the
/// nodes, expands nested templates, applies overrides and compiles every value; references and event
/// targets are resolved in a second pass, so they may point forward.
/// </summary>
internal sealed class TemplateCompiler
{
    private static readonly string[] s_nodeMembers = ["name", "active", "position", "scale", "rect", "components", "children", "template", "override"];
    private static readonly string[] s_rectMembers = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"];

    private readonly JsonRead _json;
    private readonly AssetStore _store;
    private readonly HashSet<string> _compiling;
    private readonly List<NodePlan> _nodes = [];
    private readonly List<Action> _fixups = [];
    private readonly HashSet<(Type, string)> _assets = [];

    private TemplateCompiler(string key, AssetStore store, HashSet<string> compiling)
    {
        _json = new JsonRead(key);
        _store = store;
        _compiling = compiling;
    }

    /// <summary>A template file: one node.</summary>
    public static CompiledTemplate CompileTemplate(string key, string text, AssetStore store, HashSet<string> compiling)
    {
        var c = new TemplateCompiler(key, store, compiling);
        return c.Guard(() =>
        {
            c.Node(c._json.Object(c._json.Parse(text), ""), "", -1);
            return c.Finish();
        });
    }

    /// <summary>A scene file: <c>{ "roots": [ node, ... ] }</c>.</summary>
    public static CompiledTemplate CompileScene(string key, string text, AssetStore store, HashSet<string> compiling)
    {
        var c = new TemplateCompiler(key, store, compiling);
        return c.Guard(() =>
        {
            var top = c._json.Object(c._json.Parse(text), "");
            c._json.OnlyMembers(top, "", "a scene", "roots");
            var roots = c._json.Array(top["roots"], "roots");
            for (var i = 0; i < roots.Count; i++)
            {
                c.Node(c._json.Object(roots[i], JsonRead.Index("roots", i)), JsonRead.Index("roots", i), -1);
            }
            return c.Finish();
        });
    }

    private CompiledTemplate Guard(Func<CompiledTemplate> compile)
    {
        try
        {
            return compile();
        }
        catch (AssetException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new DataException(_json.Key, "", e.Message, e);
        }
    }

    private CompiledTemplate Finish()
    {
        foreach (var fixup in _fixups)
        {
            fixup();
        }
        return new CompiledTemplate(_json.Key, [.. _nodes], [.. _assets]);
    }

    private int Node(JsonObject o, string path, int parent)
    {
        _json.OnlyMembers(o, path, "an object node", s_nodeMembers);
        int index;
        var templateNode = o["template"];
        if (templateNode != null)
        {
            index = Instance(_json.String(templateNode, JsonRead.Join(path, "template")), JsonRead.Join(path, "template"), parent);
        }
        else
        {
            if (o["override"] != null)
            {
                throw _json.Error(JsonRead.Join(path, "override"), "an override needs a \"template\" on the same node");
            }
            index = _nodes.Count;
            _nodes.Add(new NodePlan { parent = parent, isUI = o["rect"] != null });
        }
        var plan = _nodes[index];
        if (o["name"] is { } name)
        {
            plan.name = _json.String(name, JsonRead.Join(path, "name"));
        }
        if (o["active"] is { } active)
        {
            plan.active = _json.Bool(active, JsonRead.Join(path, "active"));
        }
        plan.transform = plan.transform.With(Transform(o, path, plan));
        if (o["override"] is { } overrides)
        {
            Overrides(_json.Object(overrides, JsonRead.Join(path, "override")), JsonRead.Join(path, "override"), index);
        }
        if (o["components"] is { } components)
        {
            var list = _json.Array(components, JsonRead.Join(path, "components"));
            for (var i = 0; i < list.Count; i++)
            {
                var cpath = JsonRead.Index(JsonRead.Join(path, "components"), i);
                plan.components.Add(Component(_json.Object(list[i], cpath), cpath, index));
            }
        }
        if (o["children"] is { } children)
        {
            var list = _json.Array(children, JsonRead.Join(path, "children"));
            for (var i = 0; i < list.Count; i++)
            {
                var cpath = JsonRead.Index(JsonRead.Join(path, "children"), i);
                Node(_json.Object(list[i], cpath), cpath, index);
            }
        }
        return index;
    }

    private TransformPlan Transform(JsonObject o, string path, NodePlan plan)
    {
        var t = new TransformPlan();
        if (o["position"] is { } position)
        {
            t.position = _json.Vector3(position, JsonRead.Join(path, "position"), 0f);
        }
        if (o["scale"] is { } scale)
        {
            t.scale = _json.Vector3(scale, JsonRead.Join(path, "scale"), 1f, allowNumber: true);
        }
        if (o["rect"] is { } rectNode)
        {
            var rpath = JsonRead.Join(path, "rect");
            if (!plan.isUI)
            {
                throw _json.Error(rpath, "a rect on a template instance whose root is not a UI object");
            }
            var rect = _json.Object(rectNode, rpath);
            _json.OnlyMembers(rect, rpath, "a rect", s_rectMembers);
            Rect(ref t, rect, rpath);
        }
        return t;
    }

    private void Rect(ref TransformPlan t, JsonObject rect, string path)
    {
        t.anchorMin = Vec2(rect, path, "anchorMin");
        t.anchorMax = Vec2(rect, path, "anchorMax");
        t.pivot = Vec2(rect, path, "pivot");
        t.sizeDelta = Vec2(rect, path, "sizeDelta");
        t.anchoredPosition = Vec2(rect, path, "anchoredPosition");
    }

    /// <summary>
    /// <c>"Child:Transform": { "position": .., "scale": .. }</c> or <c>"Child:RectTransform": { "sizeDelta": .., ... }</c>
    /// on an object inside an instance; members set win over the template's.
    /// </summary>
    private void TransformOverride(JsonNode? body, string path, int node, bool rect)
    {
        var plan = _nodes[node];
        if (rect && !plan.isUI)
        {
            throw _json.Error(path, $"no RectTransform on '{plan.name}' to override: it is not a UI object");
        }
        var o = _json.Object(body, path);
        var t = new TransformPlan();
        if (rect)
        {
            _json.OnlyMembers(o, path, "a RectTransform override", s_rectMembers);
            Rect(ref t, o, path);
        }
        else
        {
            _json.OnlyMembers(o, path, "a Transform override", "position", "scale");
            t = Transform(o, path, plan);
        }
        plan.transform = plan.transform.With(t);
    }

    private Vector2? Vec2(JsonObject o, string path, string member)
        => o[member] is { } n ? _json.Vector2(n, JsonRead.Join(path, member)) : null;

    /// <summary>Expands the template at <paramref name="key"/> in place; returns its root's index.</summary>
    private int Instance(string key, string path, int parent)
    {
        CompiledTemplate nested;
        try
        {
            if (!key.EndsWith(".prefab", StringComparison.Ordinal))
            {
                throw _json.Error(path, $"expected the key of a .prefab template, found '{key}'");
            }
            nested = _store.Compiled(key, _compiling);
        }
        catch (AssetException e) when (e is not DataException)
        {
            throw new DataException(_json.Key, path, e.Message, e);
        }
        var offset = _nodes.Count;
        foreach (var n in nested.Nodes)
        {
            _nodes.Add(n.Shifted(offset));
        }
        _nodes[offset].parent = parent;
        _assets.UnionWith(nested.Assets);
        return offset;
    }

    /// <summary>
    /// <c>"override": { "ComponentType": { member: value }, "Child/Path:ComponentType": { ... } }</c>:
    /// the path is below the instance's root and may run through nested instances; the member's
    /// earlier value is replaced whole (a list or record included). <c>Transform</c> and
    /// <c>RectTransform</c> stand for the object's own placement.
    /// </summary>
    private void Overrides(JsonObject overrides, string path, int root)
    {
        foreach (var (target, body) in overrides)
        {
            var opath = JsonRead.Join(path, target);
            var colon = target.LastIndexOf(':');
            var nodePath = colon < 0 ? "" : target[..colon];
            var typeName = colon < 0 ? target : target[(colon + 1)..];
            var node = root;
            if (nodePath.Length > 0)
            {
                foreach (var segment in nodePath.Split('/'))
                {
                    node = Child(node, segment);
                    if (node < 0)
                    {
                        throw _json.Error(opath, $"no object '{nodePath}' below '{_nodes[root].name}' to override");
                    }
                }
            }
            if (typeName is "Transform" or "RectTransform")
            {
                TransformOverride(body, opath, node, typeName == "RectTransform");
                continue;
            }
            var type = ComponentTypes.Find(typeName, out var problem) ?? throw _json.Error(opath, problem!);
            var plan = _nodes[node].components.Find(c => type.IsAssignableFrom(c.type))
                ?? throw _json.Error(opath, $"no component {typeName} on '{_nodes[node].name}' to override");
            var fields = _json.Object(body, opath);
            foreach (var (fieldName, value) in fields)
            {
                var member = Member(plan.type, fieldName, JsonRead.Join(opath, fieldName));
                plan.fields.RemoveAll(f => f.member == member);
                plan.fields.Add(new FieldPlan(member, Value(value, member.Type, JsonRead.Join(opath, fieldName), node), 0));
            }
        }
    }

    private ComponentPlan Component(JsonObject o, string path, int holder)
    {
        var typeName = _json.String(o["type"] ?? throw _json.Error(JsonRead.Join(path, "type"), "expected the component's \"type\""), JsonRead.Join(path, "type"));
        var type = ComponentTypes.Find(typeName, out var problem) ?? throw _json.Error(JsonRead.Join(path, "type"), problem!);
        var plan = new ComponentPlan(type);
        foreach (var (fieldName, value) in o)
        {
            if (fieldName == "type")
            {
                continue;
            }
            var fpath = JsonRead.Join(path, fieldName);
            var member = Member(type, fieldName, fpath);
            plan.fields.Add(new FieldPlan(member, Value(value, member.Type, fpath, holder), 0));
        }
        return plan;
    }

    private DataMember Member(Type type, string name, string path)
        => DataMember.Of(type).TryGetValue(name, out var m) ? m : throw _json.Error(path, $"unknown field '{name}' on {type.Name} (fields: {DataMember.List(type)})");

    private ValuePlan Value(JsonNode? n, Type t, string path, int holder)
    {
        if (t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)))
        {
            return Event(n, t, path, holder);
        }
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
        {
            return n == null ? ConstantPlan.Null : Ref(n, t, path, holder);
        }
        if (AssetStore.IsAssetType(t))
        {
            return n == null ? ConstantPlan.Null : Asset(n, t, path);
        }
        if (n == null)
        {
            return !t.IsValueType || Nullable.GetUnderlyingType(t) != null ? ConstantPlan.Null : throw _json.Error(path, $"expected {Describe(t)}, found null");
        }
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string))
        {
            return new ConstantPlan(_json.String(n, path));
        }
        if (t == typeof(bool))
        {
            return new ConstantPlan(_json.Bool(n, path));
        }
        if (t == typeof(int))
        {
            return new ConstantPlan(_json.Int(n, path));
        }
        if (t == typeof(float))
        {
            return new ConstantPlan(_json.Float(n, path));
        }
        if (t == typeof(double))
        {
            return new ConstantPlan(_json.Double(n, path));
        }
        if (t == typeof(long))
        {
            return new ConstantPlan(_json.Long(n, path));
        }
        if (t.IsEnum)
        {
            return new ConstantPlan(_json.Enum(n, t, path));
        }
        if (t == typeof(Vector2))
        {
            return new ConstantPlan(_json.Vector2(n, path));
        }
        if (t == typeof(Vector3))
        {
            return new ConstantPlan(_json.Vector3(n, path, 0f));
        }
        if (t == typeof(Vector4))
        {
            return new ConstantPlan(_json.Vector4(n, path));
        }
        if (t == typeof(Color))
        {
            return new ConstantPlan(_json.Color(n, path));
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return new ArrayPlan(t.GetElementType()!, Items(n, t.GetElementType()!, path, holder));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new ListPlan(t, Items(n, t.GetGenericArguments()[0], path, holder));
        }
        if (t.IsPrimitive || t.IsAbstract || t.IsInterface || t.IsPointer || typeof(Delegate).IsAssignableFrom(t)
            || (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null))
        {
            throw _json.Error(path, $"fields of type {t.Name} cannot be set from data");
        }
        var o = _json.Object(n, path);
        var members = new List<DataMember>();
        var values = new List<ValuePlan>();
        foreach (var (name, value) in o)
        {
            var member = Member(t, name, JsonRead.Join(path, name));
            members.Add(member);
            values.Add(Value(value, member.Type, JsonRead.Join(path, name), holder));
        }
        return new ObjectPlan(t, [.. members], [.. values]);
    }

    private ValuePlan[] Items(JsonNode n, Type element, string path, int holder)
    {
        var a = _json.Array(n, path);
        var items = new ValuePlan[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            items[i] = Value(a[i], element, JsonRead.Index(path, i), holder);
        }
        return items;
    }

    private static string Describe(Type t) => t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}" : $"a {t.Name}";

    private AssetPlan Asset(JsonNode n, Type t, string path)
    {
        var o = _json.Object(n, path);
        _json.OnlyMembers(o, path, "an asset reference", "asset");
        var apath = JsonRead.Join(path, "asset");
        var key = _json.String(o["asset"] ?? throw _json.Error(apath, $"expected {{ \"asset\": key }} for a {t.Name}"), apath);
        try
        {
            AssetKey.ResolveExisting(_store.ContentRoot, key);
        }
        catch (AssetException e)
        {
            throw new DataException(_json.Key, apath, e.Message, e);
        }
        if (AssetStore.KindProblem(t, key) is { } problem)
        {
            throw _json.Error(apath, problem);
        }
        _assets.Add((t, key));
        return new AssetPlan(key, t);
    }

    /// <summary><c>{ "ref": path }</c> or <c>{ "ref": path, "component": "Type" }</c>; resolved in the second pass.</summary>
    private RefPlan Ref(JsonNode n, Type fieldType, string path, int holder)
    {
        var o = _json.Object(n, path);
        _json.OnlyMembers(o, path, "a reference", "ref", "component");
        var rpath = JsonRead.Join(path, "ref");
        var refPath = _json.String(o["ref"] ?? throw _json.Error(rpath, $"expected {{ \"ref\": path }} for a {fieldType.Name}"), rpath);
        Type? componentType = fieldType == typeof(GameObject) ? null : fieldType;
        if (o["component"] is { } component)
        {
            var cpath = JsonRead.Join(path, "component");
            var name = _json.String(component, cpath);
            var named = name is "Transform" ? typeof(Transform) : name is "RectTransform" ? typeof(RectTransform)
                : ComponentTypes.Find(name, out var problem) ?? throw _json.Error(cpath, problem!);
            if (fieldType != typeof(GameObject) && !fieldType.IsAssignableFrom(named))
            {
                throw _json.Error(cpath, $"a {named.Name} does not fit a field of type {fieldType.Name}");
            }
            componentType = fieldType == typeof(GameObject) ? null : named;
            if (fieldType == typeof(GameObject))
            {
                throw _json.Error(cpath, "a GameObject field takes { \"ref\": path } without a component");
            }
        }
        var plan = new RefPlan(componentType);
        _fixups.Add(() =>
        {
            plan.node = Resolve(refPath, holder, rpath);
            if (plan.componentType is { } ct && !Has(plan.node, ct))
            {
                throw _json.Error(rpath, $"no {ct.Name} on the object at ref '{refPath}'");
            }
        });
        return plan;
    }

    private EventPlan Event(JsonNode? n, Type eventType, string path, int holder)
    {
        var list = _json.Array(n, path);
        var calls = new CallPlan[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var cpath = JsonRead.Index(path, i);
            var o = _json.Object(list[i], cpath);
            _json.OnlyMembers(o, cpath, "a persistent call", "target", "method", "arg");
            var tpath = JsonRead.Join(cpath, "target");
            var targetNode = o["target"] ?? throw _json.Error(tpath, "expected the call's \"target\"");
            var target = targetNode is JsonValue
                ? Ref(new JsonObject { ["ref"] = _json.String(targetNode, tpath) }, typeof(GameObject), tpath, holder)
                : Ref(targetNode, typeof(Component), tpath, holder);
            if (target.componentType == typeof(Component))
            {
                target.componentType = null;
            }
            var mpath = JsonRead.Join(cpath, "method");
            var method = _json.String(o["method"] ?? throw _json.Error(mpath, "expected the call's \"method\""), mpath);
            var arg = o["arg"] is { } argNode ? _json.String(argNode, JsonRead.Join(cpath, "arg")) : null;
            var call = new CallPlan(target, arg);
            calls[i] = call;
            // Runs after the target's own fix-up, which resolved its node.
            _fixups.Add(() => BindMethod(call, method, mpath));
        }
        return new EventPlan(eventType, calls);
    }

    private void BindMethod(CallPlan call, string method, string path)
    {
        var node = _nodes[call.Target.node];
        if (call.Target.componentType is { } given)
        {
            call.method = Method(given, method, call.Arg != null, path) ?? throw _json.Error(path, $"no method '{method}' on {given.Name}");
            return;
        }
        foreach (var c in node.components)
        {
            if (Method(c.type, method, call.Arg != null, path) is { } found)
            {
                call.Target.componentType = c.type;
                call.method = found;
                return;
            }
        }
        throw _json.Error(path, $"no method '{method}' on any component of '{node.name}'");
    }

    /// <summary>An instance method taking nothing or one string; with an argument the string one is preferred.</summary>
    private MethodInfo? Method(Type type, string name, bool hasArg, string path)
    {
        MethodInfo? none = null;
        MethodInfo? oneString = null;
        var exists = false;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                exists = true;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    none ??= m;
                }
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string))
                {
                    oneString ??= m;
                }
            }
        }
        var chosen = hasArg ? oneString ?? none : none ?? oneString;
        if (chosen == null && exists)
        {
            throw _json.Error(path, $"method '{name}' on {type.Name} must take no parameter or one string");
        }
        return chosen;
    }

    private bool Has(int node, Type type)
    {
        if (type == typeof(Transform) || (type == typeof(RectTransform) && _nodes[node].isUI))
        {
            return true;
        }
        foreach (var c in _nodes[node].components)
        {
            if (type.IsAssignableFrom(c.type) || Requires(c.type, type))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Requires(Type component, Type wanted)
    {
        foreach (var required in component.GetCustomAttributes<RequireComponentAttribute>(true))
        {
            foreach (var companion in required.Types)
            {
                if (wanted.IsAssignableFrom(companion) || Requires(companion, wanted))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>'/'-separated names: from the file's roots when it starts with '/', otherwise from <paramref name="holder"/>, where '..' is the parent.</summary>
    private int Resolve(string refPath, int holder, string path)
    {
        var segments = refPath.Split('/');
        var node = holder;
        var start = 0;
        if (refPath.StartsWith('/'))
        {
            node = -1;
            start = 1;
        }
        for (var i = start; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s.Length == 0 && i == segments.Length - 1 && i > start)
            {
                break;
            }
            if (s is "." || (s.Length == 0 && segments.Length == 1))
            {
                continue;
            }
            if (s == "..")
            {
                node = node < 0 ? throw _json.Error(path, $"no object at ref '{refPath}': '..' goes above the roots") : _nodes[node].parent;
                if (node < 0)
                {
                    throw _json.Error(path, $"no object at ref '{refPath}': '..' goes above the roots");
                }
                continue;
            }
            node = Child(node, s);
            if (node < 0)
            {
                throw _json.Error(path, $"no object at ref '{refPath}'");
            }
        }
        if (node < 0)
        {
            throw _json.Error(path, $"no object at ref '{refPath}'");
        }
        return node;
    }

    /// <summary>The first child of <paramref name="parent"/> (-1: the roots) named <paramref name="name"/>, or -1.</summary>
    private int Child(int parent, string name)
    {
        for (var i = parent + 1; i < _nodes.Count; i++)
        {
            if (_nodes[i].parent == parent && _nodes[i].name == name)
            {
                return i;
            }
        }
        return -1;
    }
}
