namespace Engine;

/// <summary>
/// One binding of an action, as its definition wrote it; also a mask over bindings
/// (<see cref="InputActionAsset.bindingMask"/>), where a null member matches anything.
/// </summary>
/// <param name="path">The control path ("*/{Back}", "&lt;Keyboard&gt;/escape").</param>
/// <param name="action">The action's name in its map.</param>
/// <param name="groups">The binding groups it belongs to, separated by ';' (control scheme names).</param>
/// <param name="name">The binding's own name, usually empty.</param>
/// <param name="id">The binding's id in its definition.</param>
public readonly record struct InputBinding(string? path = null, string? action = null, string? groups = null, string? name = null, string? id = null)
{
    /// <summary>
    /// Whether <paramref name="binding"/> passes this mask: every member the mask sets matches the
    /// binding's (path, action, name and id by name, ignoring case), and for groups the binding is
    /// in at least one of the mask's groups.
    /// </summary>
    public bool Matches(in InputBinding binding)
    {
        return Same(path, binding.path)
            && Same(action, binding.action)
            && Same(name, binding.name)
            && Same(id, binding.id)
            && (groups == null || SharesGroup(groups, binding.groups));
    }

    private static bool Same(string? mask, string? value) => mask == null || string.Equals(mask, value, StringComparison.OrdinalIgnoreCase);

    private static bool SharesGroup(string mask, string? groups)
    {
        if (string.IsNullOrEmpty(groups))
        {
            return false;
        }
        foreach (var wanted in mask.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var group in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (string.Equals(wanted, group, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
