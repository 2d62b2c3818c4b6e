namespace Engine;

/// <summary>
/// A template or scene file read once: its nodes in build order (parents before children), with
/// nested template instances expanded in place, component types and member setters resolved and
/// references turned into node indexes. Building an instance walks these arrays.
/// </summary>
internal sealed class CompiledTemplate
{
    public CompiledTemplate(string key, NodePlan[] nodes, (Type type, string key)[] assets)
    {
        Key = key;
        Nodes = nodes;
        Assets = assets;
        foreach (var n in nodes)
        {
            ComponentCount += n.components.Count;
            if (n.parent < 0)
            {
                RootCount++;
            }
        }
    }

    private bool _checked;

    public string Key { get; }

    public NodePlan[] Nodes { get; }

    /// <summary>Every asset the file and the templates it instances refer to.</summary>
    public (Type type, string key)[] Assets { get; }

    public int ComponentCount { get; }

    public int RootCount { get; }

    /// <summary>Whether the file read the table row it was handed (or its own default row): it is then compiled per row, not shared.</summary>
    public bool ReadsHandedRow { get; init; }

    /// <summary>
    /// Fails, naming this file, the place and the field, when a component leaves a
    /// <see cref="RequiredAttribute"/> field unset. A template instanced inside another may leave
    /// one for the instancing file to set, so this runs only on a file built on its own.
    /// </summary>
    public void CheckRequired()
    {
        if (_checked)
        {
            return;
        }
        foreach (var node in Nodes)
        {
            foreach (var c in node.components)
            {
                foreach (var member in DataMember.Of(c.type).Values)
                {
                    if (member.Required && !c.fields.Exists(f => f.member == member && f.value != ConstantPlan.Null))
                    {
                        throw c.InstancePath == null
                            ? new DataException(Key, c.Path, $"required field '{member.Name}' of {c.type.Name} is not set")
                            : new DataException(Key, c.InstancePath, $"required field '{member.Name}' of {c.type.Name} (at {c.File}: {c.Path}) is not set; set it in an override");
                    }
                }
            }
        }
        _checked = true;
    }

    /// <summary>
    /// Makes the objects, adds the components, then sets every member. Waking is the caller's: call it
    /// between <see cref="World.BeginBuild"/> and <see cref="World.EndBuild"/>. Roots go under
    /// <paramref name="parent"/> (or become roots of the active scene) and are added to <paramref name="roots"/>.
    /// </summary>
    public GameObject Build(Transform? parent, List<GameObject>? roots = null)
    {
        var objects = new GameObject[Nodes.Length];
        var components = new Component[ComponentCount];
        for (var i = 0; i < Nodes.Length; i++)
        {
            var plan = Nodes[i];
            var obj = new GameObject(plan.name, plan.isUI);
            objects[i] = obj;
            var under = plan.parent >= 0 ? objects[plan.parent].transform : parent;
            if (under != null)
            {
                obj.transform.SetParent(under, worldPositionStays: false);
            }
            else
            {
                roots?.Add(obj);
            }
            plan.transform.Apply(obj.transform);
            if (!plan.active)
            {
                obj.SetActive(false);
            }
        }
        var k = 0;
        for (var i = 0; i < Nodes.Length; i++)
        {
            var obj = objects[i];
            var first = k;
            foreach (var c in Nodes[i].components)
            {
                var made = Companion(obj, c.type, components, first, k) ?? obj.AddComponent(c.type);
                components[k++] = made;
            }
        }
        k = 0;
        for (var i = 0; i < Nodes.Length; i++)
        {
            foreach (var c in Nodes[i].components)
            {
                var component = components[k++];
                foreach (var f in c.fields)
                {
                    f.value.Assign(component, f.member, objects, f.baseIndex);
                }
            }
        }
        return objects[0];
    }

    /// <summary>A component of exactly <paramref name="type"/> that an earlier one required, not yet claimed by the file.</summary>
    private static Component? Companion(GameObject obj, Type type, Component[] claimed, int from, int to)
    {
        foreach (var existing in obj.components)
        {
            if (existing.GetType() != type)
            {
                continue;
            }
            var taken = false;
            for (var j = from; j < to; j++)
            {
                taken |= claimed[j] == existing;
            }
            if (!taken)
            {
                return existing;
            }
        }
        return null;
    }
}

internal sealed class NodePlan
{
    public string name = "GameObject";
    public int parent = -1;
    public bool active = true;
    public bool isUI;
    public TransformPlan transform;
    public List<ComponentPlan> components = [];

    /// <summary>A copy shifted by <paramref name="offset"/> nodes, for expanding a nested template at <paramref name="instancePath"/> of the file that instances it.</summary>
    public NodePlan Shifted(int offset, string instancePath) => new()
    {
        name = name,
        parent = parent < 0 ? -1 : parent + offset,
        active = active,
        isUI = isUI,
        transform = transform,
        components = components.ConvertAll(c => c.Shifted(offset, instancePath)),
    };
}

/// <param name="type">The component class.</param>
/// <param name="file">The file the component is written in.</param>
/// <param name="path">Its JSON path in that file.</param>
internal sealed class ComponentPlan(Type type, string file, string path)
{
    public Type type = type;
    public List<FieldPlan> fields = [];

    public string File { get; } = file;

    public string Path { get; } = path;

    /// <summary>Where the outermost file reached so far instances the template the component comes from; null when written there.</summary>
    public string? InstancePath { get; private init; }

    public ComponentPlan Shifted(int offset, string instancePath)
        => new(type, File, Path) { fields = fields.ConvertAll(f => f with { baseIndex = f.baseIndex + offset }), InstancePath = instancePath };
}

internal readonly record struct FieldPlan(DataMember member, ValuePlan value, int baseIndex);
