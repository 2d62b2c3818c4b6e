/*
 * Turns the JSON text of an input definition into a finished asset, or throws at the first fault
 * it meets. Read parses the text and hands the root to ReadAsset, which goes down through the
 * control schemes and then each map with its actions and bindings. At each object the shape is
 * checked first (kind, unknown or repeated properties), and the values are read after that,
 * because the later reads rely on it. Every binding path is turned into control ids here, so the
 * actions receive numbers and not text to look up. A JSON path such as maps[0].bindings[2] is
 * built up on the way down and goes into each error, along with the source label.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Builds an <see cref="InputActionAsset"/> from JSON, reporting each fault with its JSON path.</summary>
internal sealed class InputActionJsonReader
{
    /// <summary>
    /// These lists are the complete set of accepted names per object kind, compared
    /// case-sensitively by CheckObject. A property that some method here reads must also be in its
    /// list, or the file is refused before the read is reached.
    /// </summary>
    private static readonly string[] s_assetProperties = ["name", "maps", "controlSchemes"];
    private static readonly string[] s_mapProperties = ["name", "id", "actions", "bindings"];
    private static readonly string[] s_actionProperties = ["name", "type", "id", "expectedControlType", "processors", "interactions", "initialStateCheck"];
    private static readonly string[] s_bindingProperties = ["name", "id", "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite"];
    private static readonly string[] s_schemeProperties = ["name", "bindingGroup", "devices"];
    private static readonly string[] s_requirementProperties = ["devicePath", "isOptional", "isOR"];

    private readonly string? _source;

    private InputActionJsonReader(string? source) => _source = source;

    /// <summary>
    /// Null text throws ArgumentNullException, while text that is not JSON becomes an
    /// InputDefinitionException at path $ with the parser's exception kept as the cause.
    /// </summary>
    public static InputActionAsset Read(string json, string? sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new InputActionJsonReader(sourceName);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InputDefinitionException(
                "$", $"{JsonErrors.NotJson(e)}; expected an object with \"name\" and \"maps\"", sourceName, e);
        }

        // The elements are views into the document and stop working once it is disposed, so the
        // asset may keep only strings, numbers and objects copied out of them, never a
        // JsonElement.
        using (document)
        {
            return reader.ReadAsset(document.RootElement);
        }
    }

    private InputActionAsset ReadAsset(JsonElement root)
    {
        CheckObject(root, "$", s_assetProperties);
        var asset = new InputActionAsset(RequireName(root, ""));
        // Schemes are optional; without them the asset keeps its empty list. The maps array below
        // must be present, though it may be empty.
        if (root.TryGetProperty("controlSchemes", out var schemes))
        {
            asset.SetControlSchemes(ReadSchemes(schemes));
        }

        var mapsElement = RequireArray(root, "", "maps");
        var maps = new InputActionMap[mapsElement.GetArrayLength()];
        int i = 0;
        foreach (var element in mapsElement.EnumerateArray())
        {
            string path = $"maps[{i}]";
            maps[i] = ReadMap(element, path, asset);
            // Compares with the earlier maps only, so the error lands on the later of two equal
            // names: with "UI" and "ui" it is reported at maps[1].name. Lookup by name returns the
            // first match, so a second map of that name could not be found that way.
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(maps[j].name, maps[i].name, StringComparison.OrdinalIgnoreCase))
                {
                    throw Error(path + ".name", $"duplicate map name '{maps[i].name}' (also maps[{j}]); expected map names unique in the asset");
                }
            }

            i++;
        }

        // The maps are attached only when all of them have been read; while ReadMap runs, the
        // asset it is given still lists no maps.
        asset.SetMaps(maps);
        return asset;
    }

    // A scheme names the binding group of its bindings; its device list is checked, and the engine
    // reads every device it knows whatever a scheme lists.
    private InputControlScheme[] ReadSchemes(JsonElement schemes)
    {
        RequireKind(schemes, "controlSchemes", JsonValueKind.Array, "an array of control schemes");
        var read = new List<InputControlScheme>();
        int i = 0;
        foreach (var scheme in schemes.EnumerateArray())
        {
            string path = $"controlSchemes[{i}]";
            CheckObject(scheme, path, s_schemeProperties);
            // Unlike asset, map and action names, a scheme name may contain '/', since
            // RequireString does not look for it.
            string name = RequireString(scheme, path, "name");
            OptionalString(scheme, path, "bindingGroup");
            // A missing or empty group falls back to the scheme's name: a scheme "Desk" with
            // bindingGroup "" gets the group "Desk". The kind check on the line before must come
            // first, as Text throws a different exception type on a number or an object.
            string group = Text(scheme, "bindingGroup") is { Length: > 0 } given ? given : name;
            if (scheme.TryGetProperty("devices", out var devices))
            {
                RequireKind(devices, path + ".devices", JsonValueKind.Array, "an array of device requirements");
                int d = 0;
                foreach (var requirement in devices.EnumerateArray())
                {
                    string requirementPath = $"{path}.devices[{d}]";
                    CheckObject(requirement, requirementPath, s_requirementProperties);
                    string device = RequireString(requirement, requirementPath, "devicePath");
                    // The length test asks for at least one character between the brackets: "<>"
                    // fails, while "<Mouse>" is looked up as "Mouse". Only the success of the
                    // lookup counts; the device id is discarded and the scheme does not store it.
                    if (device.Length < 3 || device[0] != '<' || device[^1] != '>' || !InputControls.TryGetDevice(device[1..^1], out _))
                    {
                        throw Error(requirementPath + ".devicePath", $"unknown device '{device}'; expected <Keyboard> or <Mouse> (alias <Pointer>)");
                    }

                    OptionalBool(requirement, requirementPath, "isOptional");
                    OptionalBool(requirement, requirementPath, "isOR");
                    d++;
                }
            }

            foreach (var other in read)
            {
                if (string.Equals(other.name, name, StringComparison.OrdinalIgnoreCase))
                {
                    throw Error(path + ".name", $"duplicate control scheme name '{name}'; expected names unique in the asset");
                }
            }

            read.Add(new InputControlScheme(name, group));
            i++;
        }

        return [.. read];
    }

    /// <summary>
    /// Checks the kind only and returns nothing. An absent property passes, but an explicit null is
    /// an error.
    /// </summary>
    private void OptionalBool(JsonElement element, string path, string property)
    {
        if (element.TryGetProperty(property, out var value) && value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw Error(Join(path, property), "expected true or false");
        }
    }

    private InputActionMap ReadMap(JsonElement element, string path, InputActionAsset asset)
    {
        CheckObject(element, path, s_mapProperties);
        // The map is created before its actions because each action takes its map in the
        // constructor; SetActions closes the circle at the end of this method.
        var map = new InputActionMap(RequireName(element, path), asset);
        OptionalString(element, path, "id");

        var actionsElement = RequireArray(element, path, "actions");
        int actionCount = actionsElement.GetArrayLength();
        // Three arrays run in parallel, indexed by the action's position in the JSON, and are
        // joined into actions once all bindings are known.
        var names = new string[actionCount];
        var types = new InputActionType[actionCount];
        var bindings = new List<(InputBinding binding, int[] controls)>[actionCount];
        int i = 0;
        foreach (var action in actionsElement.EnumerateArray())
        {
            string actionPath = $"{path}.actions[{i}]";
            CheckObject(action, actionPath, s_actionProperties);
            names[i] = RequireName(action, actionPath);
            types[i] = ReadType(action, actionPath);
            OptionalString(action, actionPath, "id");
            OptionalString(action, actionPath, "expectedControlType");
            Unsupported(action, actionPath, "processors", "interactions", "initialStateCheck");
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(names[j], names[i], StringComparison.OrdinalIgnoreCase))
                {
                    throw Error(actionPath + ".name", $"duplicate action name '{names[i]}' in map '{map.name}' (also actions[{j}]); expected action names unique in the map");
                }
            }

            // Gives every action a list even if no binding names it, so such an action is built
            // with an empty set of bindings.
            bindings[i] = [];
            i++;
        }

        // Bindings are read after all actions, whichever comes first in the text, because each one
        // is matched against the full list of names. The property may be left out.
        if (element.TryGetProperty("bindings", out var bindingsElement))
        {
            RequireKind(bindingsElement, path + ".bindings", JsonValueKind.Array, "an array of bindings");
            int b = 0;
            foreach (var binding in bindingsElement.EnumerateArray())
            {
                string bindingPath = $"{path}.bindings[{b}]";
                CheckObject(binding, bindingPath, s_bindingProperties);
                OptionalString(binding, bindingPath, "name");
                OptionalString(binding, bindingPath, "id");
                OptionalString(binding, bindingPath, "groups");
                Unsupported(binding, bindingPath, "processors", "interactions", "isComposite", "isPartOfComposite");
                string controlPath = RequireString(binding, bindingPath, "path");
                int[] bound = ResolvePath(controlPath, bindingPath + ".path");
                string actionName = RequireString(binding, bindingPath, "action");
                // The names were checked to be unique, so at most one can match. The action must
                // be given by its bare name: "UI/Back" finds nothing, since no action name
                // contains '/'.
                int index = Array.FindIndex(names, n => string.Equals(n, actionName, StringComparison.OrdinalIgnoreCase));
                if (index < 0)
                {
                    throw Error(bindingPath + ".action", $"no action '{actionName}' in map '{map.name}'; expected one of: {string.Join(", ", names)}");
                }

                // Stores the action name as the action itself spells it, so a binding that says
                // "back" is recorded under "Back". The ids stay paired with their own binding and
                // are not merged across the action's bindings.
                bindings[index].Add((new InputBinding(controlPath, names[index], Text(binding, "groups"), Text(binding, "name"), Text(binding, "id")), bound));

                b++;
            }
        }

        var actions = new InputAction[actionCount];
        for (int a = 0; a < actionCount; a++)
        {
            actions[a] = new InputAction(names[a], types[a], map, [.. bindings[a]]);
        }

        map.SetActions(actions);
        return map;
    }

    /// <summary>
    /// An absent type means Button. Comparing the names one by one, instead of using Enum.TryParse,
    /// keeps numeric text such as "0" from being taken as a type; null and other non-strings fall
    /// through to the error.
    /// </summary>
    private InputActionType ReadType(JsonElement action, string path)
    {
        if (!action.TryGetProperty("type", out var type))
        {
            return InputActionType.Button;
        }

        if (type.ValueKind == JsonValueKind.String)
        {
            foreach (var candidate in Enum.GetValues<InputActionType>())
            {
                if (string.Equals(candidate.ToString(), type.GetString(), StringComparison.OrdinalIgnoreCase))
                {
                    return candidate;
                }
            }
        }

        throw Error(path + ".type", $"unknown action type {type.GetRawText()}; expected one of: {string.Join(", ", Enum.GetNames<InputActionType>())}");
    }

    /// <summary>Resolves a binding path to the ids of every control it names.</summary>
    private int[] ResolvePath(string bindingPath, string path)
    {
        int slash = bindingPath.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0 || bindingPath.IndexOf('/', slash + 1) >= 0)
        {
            throw Error(path, $"'{bindingPath}' is not a control path; expected <Device>/control, */control, <Device>/{{Usage}} or */{{Usage}}");
        }

        string devicePart = bindingPath[..slash];
        string controlPart = bindingPath[(slash + 1)..];
        // -1 stands for any device and is kept when the device part is "*". Otherwise the lookup
        // overwrites it with an id, and a failed lookup throws before the value is used.
        int onlyDevice = -1;
        if (devicePart != "*")
        {
            if (devicePart.Length < 3 || devicePart[0] != '<' || devicePart[^1] != '>'
                || !InputControls.TryGetDevice(devicePart[1..^1], out onlyDevice))
            {
                throw Error(path, $"unknown device '{devicePart}' in '{bindingPath}'; expected {InputControls.DescribeDevices}");
            }
        }

        var found = new List<int>();
        // The length test also protects the indexing when nothing follows the slash; an empty
        // control part then goes on to the lookup by name.
        if (controlPart.Length >= 2 && controlPart[0] == '{' && controlPart[^1] == '}')
        {
            string usage = controlPart[1..^1];
            if (!InputControls.TryGetUsage(usage, out int[] carriers))
            {
                throw Error(path, $"unknown usage '{controlPart}' in '{bindingPath}'; expected one of: {InputControls.DescribeUsages}");
            }

            foreach (int control in carriers)
            {
                if (onlyDevice < 0 || InputControls.DeviceOf(control) == onlyDevice)
                {
                    found.Add(control);
                }
            }

            // Reached when the usage exists but not on this device, as with "<Mouse>/{Submit}"
            // when only Enter carries Submit. Without this error the binding would load and never
            // respond.
            if (found.Count == 0)
            {
                throw Error(path, $"no control of {devicePart} carries the usage '{controlPart}' in '{bindingPath}'");
            }

            return [.. found];
        }

        for (int device = 0; device < InputControls.DeviceCount; device++)
        {
            if ((onlyDevice < 0 || device == onlyDevice) && InputControls.TryGetControl(device, controlPart, out int control))
            {
                found.Add(control);
            }
        }

        if (found.Count == 0)
        {
            string expected = onlyDevice < 0
                ? $"a control of any device: {InputControls.DescribeControls(InputControls.Keyboard)}, {InputControls.DescribeControls(InputControls.Mouse)}"
                : $"a control of {InputControls.DeviceName(onlyDevice)}: {InputControls.DescribeControls(onlyDevice)}";
            throw Error(path, $"unknown control '{controlPart}' in '{bindingPath}'; expected {expected}");
        }

        return [.. found];
    }

    /// <summary>
    /// Must run before any TryGetProperty on the element, because that call throws
    /// InvalidOperationException on anything but an object.
    /// </summary>
    private void CheckObject(JsonElement element, string path, string[] allowed)
    {
        RequireKind(element, path, JsonValueKind.Object, "an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string propertyPath = Join(path, property.Name);
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw Error(propertyPath, $"unknown property; expected only: {string.Join(", ", allowed)}");
            }

            // JsonDocument accepts repeated properties and TryGetProperty returns the last, so
            // without this check an earlier value would be dropped silently.
            if (!seen.Add(property.Name))
            {
                throw Error(propertyPath, "duplicate property; expected each property once");
            }
        }
    }

    /// <summary>
    /// FindAction on the asset splits its argument at the first '/', so a name containing one could
    /// not be looked up reliably.
    /// </summary>
    private string RequireName(JsonElement element, string path)
    {
        string value = RequireString(element, path, "name");
        if (value.Contains('/', StringComparison.Ordinal))
        {
            throw Error(Join(path, "name"), $"'{value}' contains '/'; expected a name without '/', which separates map and action");
        }

        return value;
    }

    /// <summary>
    /// Trim serves only to refuse blank text; the value comes back with its spaces, so " Back"
    /// remains a different name from "Back".
    /// </summary>
    private string RequireString(JsonElement element, string path, string property)
    {
        string propertyPath = Join(path, property);
        if (!element.TryGetProperty(property, out var value))
        {
            throw Error(propertyPath, "missing; expected a non-empty string");
        }

        RequireKind(value, propertyPath, JsonValueKind.String, "a non-empty string");
        string text = value.GetString()!;
        if (text.Trim().Length == 0)
        {
            throw Error(propertyPath, "empty; expected a non-empty string");
        }

        return text;
    }

    /// <summary>
    /// Gives null for an absent property and "" for an empty one. Call it only after OptionalString
    /// has accepted the property, because GetString throws on a number, boolean, array or object.
    /// </summary>
    private static string? Text(JsonElement element, string property)
        => element.TryGetProperty(property, out var value) ? value.GetString() : null;

    /// <summary>A descriptive member (an id, a name, a group): a string when present, possibly empty.</summary>
    private void OptionalString(JsonElement element, string path, string property)
    {
        if (element.TryGetProperty(property, out var value))
        {
            RequireKind(value, Join(path, property), JsonValueKind.String, "a string");
        }
    }

    /// <summary>
    /// Members of the common action file form that this engine has no use for: accepted only with
    /// their neutral value (an empty string, or false), so a file that asks for a processor, an
    /// interaction or a composite fails here instead of silently acting otherwise.
    /// </summary>
    private void Unsupported(JsonElement element, string path, params string[] properties)
    {
        foreach (string property in properties)
        {
            if (!element.TryGetProperty(property, out var value))
            {
                continue;
            }

            string propertyPath = Join(path, property);
            // Both neutral forms are accepted for each listed property. Anything else, including
            // null, 0 and a string of spaces, is an error.
            bool neutral = value.ValueKind == JsonValueKind.False || (value.ValueKind == JsonValueKind.String && value.GetString()!.Length == 0);
            if (!neutral)
            {
                throw Error(propertyPath, $"found {Describe(value.ValueKind)} {value.GetRawText()}; not supported, expected \"\" or false");
            }
        }
    }

    private JsonElement RequireArray(JsonElement element, string path, string property)
    {
        string propertyPath = Join(path, property);
        if (!element.TryGetProperty(property, out var value))
        {
            throw Error(propertyPath, "missing; expected an array");
        }

        RequireKind(value, propertyPath, JsonValueKind.Array, "an array");
        return value;
    }

    /// <summary>
    /// JSON null is a kind of its own, so "name": null is reported here as the wrong kind and not
    /// as missing.
    /// </summary>
    private void RequireKind(JsonElement element, string path, JsonValueKind kind, string expected)
    {
        if (element.ValueKind != kind)
        {
            throw Error(path, $"found {Describe(element.ValueKind)}; expected {expected}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler knows that the path ends there.
    /// </summary>
    private InputDefinitionException Error(string path, string problem) => new(path, problem, _source);

    private static string Join(string path, string property) => JsonErrors.Join(path, property);

    private static string Describe(JsonValueKind kind) => JsonErrors.Kind(kind);
}
