using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the method a persistent call names once its target is resolved: an instance method that
/// takes nothing or one string, on the given component type or on the first component of the
/// target object that has one.
/// </summary>
internal sealed class MethodBinder(JsonRead json, List<NodePlan> nodes)
{
    public void Bind(CallPlan call, string method, string path)
    {
        var node = nodes[call.Target.node];
        if (call.Target.componentType is { } given)
        {
            call.method = Method(given, method, call.Arg != null, path) ?? throw json.Error(path, $"no method '{method}' on {given.Name}");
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
        throw json.Error(path, $"no method '{method}' on any component of '{node.name}'");
    }

    /// <summary>With an argument the one-string overload is preferred, without one the parameterless one.</summary>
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
            throw json.Error(path, $"method '{name}' on {type.Name} must take no parameter or one string");
        }
        return chosen;
    }
}
