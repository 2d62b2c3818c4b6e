/*
 * Compiles one content file into a flat list of node plans, in which a node is known by its index
 * and a parent comes before its children. The two static entry points build a compiler for the
 * file and run the walk inside Guard: Nodes settles which table rows a node is made for, Node
 * builds one node and recurses through its children, and Instance copies in the nodes of a nested
 * template, which the store compiles. Overrides then edits those copied nodes before the node's
 * own components and children are added. The helpers share this object's node, fix-up and asset
 * collections. Finish has to come last, because it runs the queued fix-ups, which need all nodes
 * in place.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns a template or scene file into a <see cref="CompiledTemplate"/>. The first pass reads the
/// nodes, expands nested templates and applies overrides, handing every member's value to the
/// <see cref="ValueConverter"/>; references (<see cref="RefResolver"/>) and event methods
/// (<see cref="MethodBinder"/>) are resolved in a second pass, so they may point forward.
/// </summary>
internal sealed class TemplateCompiler
{
    private static readonly string[] s_nodeMembers = ["name", "active", "position", "scale", "rect", "components", "children", "template", "override", "each", "row"];
    private static readonly string[] s_rectMembers = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"];

    private readonly JsonRead _json;
    private readonly AssetStore _store;
    private readonly HashSet<string> _compiling;
    /// <summary>
    /// Positions in this list serve as node ids for parents, refs and overrides, so entries are
    /// appended and not moved or removed.
    /// </summary>
    private readonly List<NodePlan> _nodes = [];
    /// <summary>
    /// Filled by the ValueConverter during the walk and run in the order added, which event calls
    /// rely on.
    /// </summary>
    private readonly List<Action> _fixups = [];
    /// <summary>
    /// Pairs of asset type and key, including those of nested templates; the set drops repeats.
    /// </summary>
    private readonly HashSet<(Type, string)> _assets = [];
    private readonly RefResolver _refs;
    private readonly ValueConverter _values;
    private readonly RowFiller _rows;

    private TemplateCompiler(string key, AssetStore store, HashSet<string> compiling)
    {
        // The order matters: the resolver and binder take the reader and the still empty node
        // list, and the converter takes the resolver. They hold the same list instances as this
        // object, so they see what the walk adds later.
        _json = new JsonRead(key);
        _store = store;
        _compiling = compiling;
        _rows = new RowFiller(_json, store);
        _refs = new RefResolver(_json, _nodes);
        _values = new ValueConverter(_json, store, _refs, new MethodBinder(_json, _nodes), _fixups, _assets);
    }

    /// <summary>
    /// A template file: one node. <paramref name="row"/> is the table row its instancing node hands it; without
    /// one, the root's own <c>"row"</c> (if any) stands in.
    /// </summary>
    public static CompiledTemplate CompileTemplate(string key, string text, AssetStore store, HashSet<string> compiling, TableRow? row = null)
    {
        var c = new TemplateCompiler(key, store, compiling);
        return c.Guard(() =>
        {
            var root = c._json.Object(c._json.Parse(text), "");
            // The indexer gives null both for a missing member and for one written as null, so
            // "each": null passes here as if absent.
            if (root["each"] != null)
            {
                throw c._json.Error("each", "a template has one root: an \"each\" belongs on the node that instances it");
            }
            // A row from the instancing node wins, and the root's own "row" is then not even read.
            if (row == null && root["row"] is { } own)
            {
                row = c._rows.Rows(own, "row", many: false)[0];
            }
            // Scope is what members are filled from, and Handed marks the row whose reads count as
            // a dependency. Both get the same new TableRow, made by Handed(), so the caller's own
            // object is not the one read through.
            c._rows.Handed = c._rows.Scope = row?.Handed();
            // Calls Node directly, not Nodes: the row is already chosen, and Nodes would apply the
            // root's own "row" over the one handed in. The parent -1 means no parent.
            c.Node(root, "", -1, c._rows.Scope);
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
                // A root may carry "each" or "row" here, so one entry can yield several parentless
                // nodes.
                c.Nodes(c._json.Object(roots[i], JsonRead.Index("roots", i)), JsonRead.Index("roots", i), -1);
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
            // Rethrown untouched so that an error which already names its file and path keeps
            // them; the clause below would know only the file's key.
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new DataException(_json.Key, "", e.Message, e);
        }
    }

    private CompiledTemplate Finish()
    {
        // A fix-up must not queue another one: adding to the list while it is enumerated throws.
        foreach (var fixup in _fixups)
        {
            fixup();
        }
        return new CompiledTemplate(_json.Key, [.. _nodes], [.. _assets]) { ReadsHandedRow = _rows.ReadHanded };
    }

    /// <summary>A node as written: one copy per row of its <c>"each"</c>, or one node (in its <c>"row"</c>, if it names one).</summary>
    private void Nodes(JsonObject o, string path, int parent)
    {
        var each = o["each"];
        var one = o["row"];
        if (each == null && one == null)
        {
            // The null row concerns this node alone. Scope may still hold a row from an ancestor,
            // which fills this node's members, but a template instanced here is handed no row.
            Node(o, path, parent, null);
            return;
        }
        if (each != null && one != null)
        {
            throw _json.Error(JsonRead.Join(path, "row"), "a node takes an \"each\" or a \"row\", not both");
        }
        // The rows are looked up while the surrounding scope is still in force, so a nested "each"
        // can start from the outer row.
        var around = _rows.Scope;
        var rows = each != null ? _rows.Rows(each, JsonRead.Join(path, "each"), many: true) : _rows.Rows(one, JsonRead.Join(path, "row"), many: false);
        // The same JSON is walked once per row, giving siblings under one parent. With three rows
        // there are three nodes, whose error paths differ by a suffix such as "(row
        // stages[2].levels[0])"; with no rows there is no node.
        foreach (var row in rows)
        {
            _rows.Scope = row;
            try
            {
                Node(o, $"{path} (row {row.Where})", parent, row);
            }
            finally
            {
                // Restored even when Node throws, so that later siblings and the caller do not
                // read from this row.
                _rows.Scope = around;
            }
        }
    }

    /// <summary>One node; <paramref name="row"/> is the row the node itself was made for, handed on to its template.</summary>
    private int Node(JsonObject written, string path, int parent, TableRow? row)
    {
        _json.OnlyMembers(written, path, "an object node", s_nodeMembers);
        // Children fill in their own turn, inside whatever rows they add.
        var o = _rows.FillMembers(written, path, skip: "children");
        int index;
        var templateNode = o["template"];
        if (templateNode != null)
        {
            // The returned index is that of the copied root, so the steps below edit the
            // template's root as if it were written here.
            index = Instance(_json.String(templateNode, JsonRead.Join(path, "template")), JsonRead.Join(path, "template"), parent, row);
        }
        else
        {
            if (o["override"] != null)
            {
                throw _json.Error(JsonRead.Join(path, "override"), "an override needs a \"template\" on the same node");
            }
            // The count before the add is the new node's index. A plain node is a UI object
            // exactly when it has a "rect"; an instance keeps what its template's root is.
            index = _nodes.Count;
            _nodes.Add(new NodePlan { parent = parent, isUI = o["rect"] != null });
        }
        // This is the object held in the list, so changes land there directly. Members that are
        // absent leave an instance with the template's values.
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
            // Must run before components and children are added: until then the nodes from index
            // onward, and their components, are all the template's. It also follows the placement
            // above, so a "Transform" override on the root wins over the node's own "position".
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
        // Read from the node as written, since filling skipped this member; each child is filled
        // by its own Node call, under the scope of its own row.
        if (written["children"] is { } children)
        {
            var list = _json.Array(children, JsonRead.Join(path, "children"));
            for (var i = 0; i < list.Count; i++)
            {
                var cpath = JsonRead.Index(JsonRead.Join(path, "children"), i);
                Nodes(_json.Object(list[i], cpath), cpath, index);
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
                // Only an instance can get here, as a plain node with a "rect" was made a UI
                // object.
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
        // Members that are absent become null, which lets With keep the earlier value.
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
    private int Instance(string key, string path, int parent, TableRow? row)
    {
        CompiledTemplate nested;
        try
        {
            // The comparison is ordinal, so the suffix must be in lower case.
            if (!key.EndsWith(".prefab", StringComparison.Ordinal))
            {
                throw _json.Error(path, $"expected the key of a .prefab template, found '{key}'");
            }
            nested = _store.Compiled(key, _compiling, row);
        }
        catch (AssetException e) when (e is not DataException)
        {
            // A DataException already points into the nested file and passes through; other asset
            // errors are given this file's key and the path of the "template" member.
            throw new DataException(_json.Key, path, e.Message, e);
        }
        // Nested node i lands at offset + i: with 5 nodes present, a template of 3 takes indexes
        // 5, 6 and 7.
        var offset = _nodes.Count;
        foreach (var n in nested.Nodes)
        {
            _nodes.Add(n.Shifted(offset, path));
        }
        // Set after the copy, because the template was compiled with a root that has no parent.
        // This counts on the root being first in the nested list.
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
            // "Child/Path:Door" splits into the path "Child/Path" and the type "Door"; a plain
            // "Door" has an empty path and means the instance's root.
            var colon = target.LastIndexOf(':');
            var nodePath = colon < 0 ? "" : target[..colon];
            var typeName = colon < 0 ? target : target[(colon + 1)..];
            var node = nodePath.Length == 0 ? root : _refs.Find(nodePath, root);
            // Only the instance's own nodes stand at or after its root while its overrides are read.
            if (node < root)
            {
                throw _json.Error(opath, $"no object '{nodePath}' below '{_nodes[root].name}' to override");
            }
            if (typeName is "Transform" or "RectTransform")
            {
                TransformOverride(body, opath, node, typeName == "RectTransform");
                continue;
            }
            var type = ComponentTypes.Find(typeName, out var problem) ?? throw _json.Error(opath, problem!);
            // Naming a base type matches a derived component, and the first match in the list is
            // taken.
            var plan = _nodes[node].components.Find(c => type.IsAssignableFrom(c.type))
                ?? throw _json.Error(opath, $"no component {typeName} on '{_nodes[node].name}' to override");
            var fields = _json.Object(body, opath);
            foreach (var (fieldName, value) in fields)
            {
                // Looked up on the component's actual type, so fields that a derived type adds can
                // be set through a base name.
                var member = _values.Member(plan.type, fieldName, JsonRead.Join(opath, fieldName));
                // The old entry goes first, so a member has one plan; the new one is added at the
                // end. Refs in the new value start from the overridden node, not from the
                // instance's root.
                plan.fields.RemoveAll(f => f.member == member);
                plan.fields.Add(new FieldPlan(member, _values.Value(value, member, JsonRead.Join(opath, fieldName), node), 0));
            }
        }
    }

    private ComponentPlan Component(JsonObject o, string path, int holder)
    {
        // Read ahead of the loop because the fields cannot be looked up without it, wherever
        // "type" stands in the object.
        var typeName = _json.String(o["type"] ?? throw _json.Error(JsonRead.Join(path, "type"), "expected the component's \"type\""), JsonRead.Join(path, "type"));
        var type = ComponentTypes.Find(typeName, out var problem) ?? throw _json.Error(JsonRead.Join(path, "type"), problem!);
        var plan = new ComponentPlan(type, _json.Key, path);
        foreach (var (fieldName, value) in o)
        {
            if (fieldName == "type")
            {
                continue;
            }
            var fpath = JsonRead.Join(path, fieldName);
            var member = _values.Member(type, fieldName, fpath);
            plan.fields.Add(new FieldPlan(member, _values.Value(value, member, fpath, holder), 0));
        }
        return plan;
    }
}
