namespace Engine;

/// <summary>A named group of actions of an <see cref="InputActionAsset"/>, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private InputAction[] _actions = [];

    internal InputActionMap(string name, InputActionAsset asset)
    {
        this.name = name;
        this.asset = asset;
    }

    /// <summary>Name, unique in its asset (case-insensitive).</summary>
    public string name { get; }

    /// <summary>The asset that holds this map.</summary>
    public InputActionAsset asset { get; }

    /// <summary>The actions in the order they are defined.</summary>
    public IReadOnlyList<InputAction> actions => _actions;

    /// <summary>True when at least one of its actions is enabled.</summary>
    public bool enabled
    {
        get
        {
            foreach (var action in _actions)
            {
                if (action.enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Returns the action named <paramref name="actionName"/> (case-insensitive), or null; with
    /// <paramref name="throwIfNotFound"/> a missing action throws <see cref="KeyNotFoundException"/>
    /// naming it and the actions the map has.
    /// </summary>
    public InputAction? FindAction(string actionName, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionName);
        foreach (var action in _actions)
        {
            if (string.Equals(action.name, actionName, StringComparison.OrdinalIgnoreCase))
            {
                return action;
            }
        }

        return throwIfNotFound
            ? throw new KeyNotFoundException($"No input action '{actionName}' in map '{name}'; it has: {string.Join(", ", _actions.Select(a => a.name))}.")
            : null;
    }

    /// <summary>Enables every action of the map, in order.</summary>
    public void Enable()
    {
        foreach (var action in _actions)
        {
            action.Enable();
        }
    }

    /// <summary>Disables every action of the map, in order; actions in a press raise <c>canceled</c>.</summary>
    public void Disable()
    {
        foreach (var action in _actions)
        {
            action.Disable();
        }
    }

    public override string ToString() => name;

    internal void SetActions(InputAction[] actions) => _actions = actions;
}
