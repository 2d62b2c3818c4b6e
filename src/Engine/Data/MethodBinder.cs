namespace Engine;

/// <summary>
/// Finds the method a persistent call names once its target is resolved: an instance method that
/// takes nothing, one string (the call's "arg"), or, on an event that hands on a value, that value
/// (a toggle's bool, a slider's float), on the given component type or on the first component of
/// the target object that has one.
/// </summary>
internal sealed class MethodBinder(JsonRead json, List<NodePlan> nodes)
{
    public void Bind(CallPlan call, string method, string path)
    {
        var node = nodes[call.Target.node];
        if (call.Target.componentType is { } given)
        {
            call.method = Method(given, method, call.Arg != null, call.ValueType, path) ?? throw json.Error(path, $"no method '{method}' on {given.Name}");
            return;
        }
        foreach (var c in node.components)
        {
            if (Method(c.type, method, call.Arg != null, call.ValueType, path) is { } found)
            {
                call.Target.componentType = c.type;
                call.method = found;
                return;
            }
        }
        throw json.Error(path, $"no method '{method}' on any component of '{node.name}'");
    }

    /// <summary>With an argument the one-string overload is preferred; without one the overload taking the event's value, then the parameterless one.</summary>
    private DataMethod? Method(Type type, string name, bool hasArg, Type? valueType, string path)
    {
        DataMethod? none = null;
        DataMethod? oneString = null;
        DataMethod? oneValue = null;
        var exists = false;
        for (var entry = DataRegistry.Find(type); entry != null; entry = entry.BaseType is { } b ? DataRegistry.Find(b) : null)
        {
            foreach (var m in entry.DeclaredMethods)
            {
                if (m.Name != name)
                {
                    continue;
                }
                exists = true;
                if (!m.Callable)
                {
                    continue;
                }
                if (m.Parameter == null)
                {
                    none ??= m;
                }
                else if (m.Parameter == typeof(string))
                {
                    oneString ??= m;
                }
                else if (m.Parameter == valueType)
                {
                    oneValue ??= m;
                }
            }
        }
        var chosen = hasArg ? oneString ?? none : oneValue ?? none ?? oneString;
        if (chosen == null && exists)
        {
            var value = valueType == null ? "" : $" or the event's {valueType.Name}";
            throw json.Error(path, $"method '{name}' on {type.Name} must take no parameter, one string{value}");
        }
        return chosen;
    }
}
