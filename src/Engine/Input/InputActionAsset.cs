namespace Engine;

/// <summary>
/// A named set of action maps built from JSON text:
/// <code>
/// { "name": "Back",
///   "maps": [ { "name": "UI",
///               "actions": [ { "name": "Back", "type": "Button" } ],
///               "bindings": [ { "path": "*/{Back}", "action": "Back" } ] } ] }
/// </code>
/// A binding path is <c>&lt;Device&gt;/control</c>, <c>*/control</c>, <c>&lt;Device&gt;/{Usage}</c> or
/// <c>*/{Usage}</c>; devices are <c>Keyboard</c> and <c>Mouse</c> (alias <c>Pointer</c>); usages are
/// <c>Back</c> (Escape, mouse back button), <c>Submit</c> (Enter) and <c>PrimaryAction</c> (left
/// mouse button). Names compare case-insensitively. Every action starts disabled.
/// The members of the common action file form are accepted beside these: "id",
/// "expectedControlType", "groups" and binding "name" as free strings, "controlSchemes" as a list
/// of schemes (name, bindingGroup, devices), and "processors", "interactions", "initialStateCheck",
/// "isComposite" and "isPartOfComposite" only with "" or false, since nothing here would act on
/// another value. The actions of an asset can be narrowed to some bindings
/// (<see cref="bindingMask"/>, for example one control scheme's group) and to some devices
/// (<see cref="devices"/>); enumerating the asset gives its actions, map by map.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private InputActionMap[] _maps = [];
    private InputControlScheme[] _schemes = [];
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;

    internal InputActionAsset(string name) => this.name = name;

    public string name { get; }

    /// <summary>The maps in the order they are defined.</summary>
    public IReadOnlyList<InputActionMap> actionMaps => _maps;

    /// <summary>
    /// Builds an asset from <paramref name="json"/>. Bindings are resolved to controls here, so
    /// every fault is reported now: malformed JSON, a missing or empty name, an unknown property,
    /// a binding naming an unknown action, device, control or usage, and duplicate map or action
    /// names all throw <see cref="InputDefinitionException"/> naming the JSON path.
    /// </summary>
    /// <param name="json">The definition text.</param>
    /// <param name="sourceName">A file name or other label put in front of error messages.</param>
    public static InputActionAsset FromJson(string json, string? sourceName = null) => InputActionJsonReader.Read(json, sourceName);

    /// <summary>
    /// Returns the map named <paramref name="mapName"/> (case-insensitive), or null; with
    /// <paramref name="throwIfNotFound"/> a missing map throws <see cref="KeyNotFoundException"/>.
    /// </summary>
    public InputActionMap? FindActionMap(string mapName, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(mapName);
        foreach (var map in _maps)
        {
            if (string.Equals(map.name, mapName, StringComparison.OrdinalIgnoreCase))
            {
                return map;
            }
        }

        return throwIfNotFound
            ? throw new KeyNotFoundException($"No input action map '{mapName}' in asset '{name}'; it has: {string.Join(", ", _maps.Select(m => m.name))}.")
            : null;
    }

    /// <summary>
    /// Returns the action named <paramref name="nameOrMapSlashName"/>: <c>Map/Action</c> looks in
    /// that map, a bare name in every map in order and returns the first match. Returns null when
    /// there is none, or with <paramref name="throwIfNotFound"/> throws
    /// <see cref="KeyNotFoundException"/> naming the action and the actions the asset has.
    /// </summary>
    public InputAction? FindAction(string nameOrMapSlashName, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrMapSlashName);
        int slash = nameOrMapSlashName.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var action = FindActionMap(nameOrMapSlashName[..slash])?.FindAction(nameOrMapSlashName[(slash + 1)..]);
            if (action != null)
            {
                return action;
            }
        }
        else
        {
            foreach (var map in _maps)
            {
                var action = map.FindAction(nameOrMapSlashName);
                if (action != null)
                {
                    return action;
                }
            }
        }

        return throwIfNotFound
            ? throw new KeyNotFoundException(
                $"No input action '{nameOrMapSlashName}' in asset '{name}'; it has: {string.Join(", ", _maps.SelectMany(m => m.actions).Select(a => a.ToString()))}.")
            : null;
    }

    /// <summary>Enables every action of every map, in order.</summary>
    /// <exception cref="ObjectDisposedException">The asset was disposed.</exception>
    public void Enable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    /// <summary>Disables every action of every map, in order; actions in a press raise <c>canceled</c>.</summary>
    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    /// <summary>The control schemes of the definition, in order.</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => _schemes;

    /// <summary>
    /// Only bindings that pass this mask (<see cref="InputBinding.Matches"/>) reach the actions; null
    /// lets every binding through. Setting it cancels presses under way.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            Refilter();
        }
    }

    /// <summary>
    /// Only controls of these devices reach the actions; null lets every device through. The list
    /// is copied. Setting it cancels presses under way.
    /// </summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => _devices;
        set
        {
            _devices = value == null ? null : [.. value];
            Refilter();
        }
    }

    /// <summary>True once disposed: the asset's actions cannot be enabled again.</summary>
    public bool disposed { get; private set; }

    /// <summary>Every action of every map, in the order they are defined.</summary>
    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in _maps)
        {
            foreach (var action in map.actions)
            {
                yield return action;
            }
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Ends the asset: every action is disabled (a press under way is cancelled, as
    /// <see cref="Disable"/> does), then its receivers are dropped and it cannot be enabled again.
    /// A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Disable();
        disposed = true;
        foreach (var action in this)
        {
            action.ForgetReceivers();
        }
    }

    public override string ToString() => name;

    internal void SetMaps(InputActionMap[] maps) => _maps = maps;

    internal void SetControlSchemes(InputControlScheme[] schemes) => _schemes = schemes;

    private void Refilter()
    {
        foreach (var action in this)
        {
            action.Refilter(_bindingMask, _devices);
        }
    }
}
