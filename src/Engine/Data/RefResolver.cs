namespace Engine;

/// <summary>
/// Finds objects of a file being compiled by '/'-separated names and checks what they carry. Refs
/// and override targets walk the same way: from the file's roots when the path starts with '/',
/// otherwise from a given node; '.' stays, '..' is the parent, a trailing '/' is ignored.
/// </summary>
internal sealed class RefResolver(JsonRead json, List<NodePlan> nodes)
{
    /// <summary>What <see cref="Find"/> returns for a name that no object has.</summary>
    public const int Missing = -1;

    /// <summary>What <see cref="Find"/> returns for a '..' above the file's roots.</summary>
    public const int AboveRoots = -2;

    /// <summary>The node at <paramref name="refPath"/> from <paramref name="from"/> (-1: the roots), <see cref="Missing"/> or <see cref="AboveRoots"/>.</summary>
    public int Find(string refPath, int from)
    {
        var segments = refPath.Split('/');
        var node = from;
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
            var up = s == "..";
            var next = up ? (node < 0 ? -1 : nodes[node].parent) : Child(node, s);
            if (next < 0)
            {
                return up ? AboveRoots : Missing;
            }
            node = next;
        }
        return node < 0 ? Missing : node;
    }

    /// <summary>Like <see cref="Find"/>, failing at <paramref name="path"/> of the file when there is no such object.</summary>
    public int Resolve(string refPath, int holder, string path) => Find(refPath, holder) switch
    {
        AboveRoots => throw json.Error(path, $"no object at ref '{refPath}': '..' goes above the roots"),
        Missing => throw json.Error(path, $"no object at ref '{refPath}'"),
        var node => node,
    };

    /// <summary>Whether the object will carry a <paramref name="type"/>: its transform, a listed component or one a listed component requires.</summary>
    public bool Has(int node, Type type)
    {
        if (type == typeof(Transform) || (type == typeof(RectTransform) && nodes[node].isUI))
        {
            return true;
        }
        foreach (var c in nodes[node].components)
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
        foreach (var companion in ComponentTraits.Companions(component))
        {
            if (wanted.IsAssignableFrom(companion) || Requires(companion, wanted))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first child of <paramref name="parent"/> (-1: the roots) named <paramref name="name"/>, or -1.</summary>
    private int Child(int parent, string name)
    {
        for (var i = parent + 1; i < nodes.Count; i++)
        {
            if (nodes[i].parent == parent && nodes[i].name == name)
            {
                return i;
            }
        }
        return -1;
    }
}
