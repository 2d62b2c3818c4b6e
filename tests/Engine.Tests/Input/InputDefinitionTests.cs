/*
 * Feeds JSON texts to InputActionAsset.FromJson and checks both outcomes. The theory passes broken
 * definitions and expects an InputDefinitionException that carries the JSON path of the fault,
 * with a message built from source name, path and reason. The fact passes a valid definition and
 * follows it into use: it looks up an action, enables the asset, raises a control through
 * InputSystem and counts how often the action performs.
 */
namespace Engine.Tests.Input;

public sealed class InputDefinitionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of the theory gets
    /// its own host, disposed when that row ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds a JSON text, the path at which the fault must be reported and a fragment of
    /// the reason. A fault of the whole text is put at "$", and array indexes count from zero. With
    /// the actions "Back" and "back" the path is maps[0].actions[1].name, so the second of a pair
    /// is blamed, not the first. A missing property is reported at the path it would have had, as
    /// in maps[0].name. Give a new row a single fault, since one call can throw only one exception.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "maps": [ """, "$", "not valid JSON (line 1")]
    [InlineData("""[]""", "$", "expected an object")]
    [InlineData("""{ "maps": [] }""", "name", "missing")]
    [InlineData("""{ "name": "", "maps": [] }""", "name", "empty")]
    [InlineData("""{ "name": "A" }""", "maps", "expected an array")]
    [InlineData("""{ "name": "A", "maps": {} }""", "maps", "found an object; expected an array")]
    [InlineData("""{ "name": "A", "maps": [], "extra": 1 }""", "extra", "unknown property")]
    [InlineData("""{ "name": "A", "maps": [ { "actions": [] } ] }""", "maps[0].name", "missing")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": 3 } ] } ] }""", "maps[0].actions[0].name", "found a number")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "a/b" } ] } ] }""", "maps[0].actions[0].name", "'/'")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back", "type": "Value" } ] } ] }""", "maps[0].actions[0].type", "expected one of: Button")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" }, { "name": "back" } ] } ] }""", "maps[0].actions[1].name", "duplicate action name 'back'")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [] }, { "name": "UI", "actions": [] } ] }""", "maps[1].name", "duplicate map name")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "*/{Back}", "action": "Back" }, { "path": "<Keyboard>/escape", "action": "Bakc" } ] } ] }""", "maps[0].bindings[1].action", "no action 'Bakc' in map 'UI'; expected one of: Back")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "missing")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "<Keyboard>/esc", "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "unknown control 'esc'")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "<Gamepad>/start", "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "unknown device '<Gamepad>'")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "*/{Cancel}", "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "unknown usage '{Cancel}'")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "<Mouse>/{Submit}", "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "no control of <Mouse> carries")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "escape", "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "not a control path")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "*/leftButton/x", "action": "Back" } ] } ] }""", "maps[0].bindings[0].path", "not a control path")]
    [InlineData("""{ "name": "A", "maps": [], "controlSchemes": [ { "bindingGroup": "Pad" } ] }""", "controlSchemes[0].name", "missing")]
    [InlineData("""{ "name": "A", "maps": [], "controlSchemes": [ { "name": "Pad", "devices": [ { "devicePath": "<Gamepad>" } ] } ] }""", "controlSchemes[0].devices[0].devicePath", "unknown device '<Gamepad>'")]
    [InlineData("""{ "name": "A", "maps": [], "controlSchemes": [ { "name": "Keys" }, { "name": "keys" } ] }""", "controlSchemes[1].name", "duplicate control scheme name")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back", "processors": "invert" } ] } ] }""", "maps[0].actions[0].processors", "not supported")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back", "initialStateCheck": true } ] } ] }""", "maps[0].actions[0].initialStateCheck", "not supported")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "id": 7, "actions": [] } ] }""", "maps[0].id", "expected a string")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ], "bindings": [ { "path": "*/{Back}", "action": "Back", "isComposite": true } ] } ] }""", "maps[0].bindings[0].isComposite", "not supported")]
    public void Every_fault_names_its_json_path_and_what_was_expected(string json, string path, string fault)
    {
        // The second argument names the source of the text; the check on the start of the message
        // below relies on the same name.
        var e = Assert.Throws<InputDefinitionException>(() => InputActionAsset.FromJson(json, "ui.inputactions"));

        Assert.Equal(path, e.JsonPath);
        // For a map without a name the message must start with "ui.inputactions: maps[0].name: ",
        // so the path shown to the reader cannot drift from the JsonPath property.
        Assert.StartsWith($"ui.inputactions: {path}: ", e.Message, StringComparison.Ordinal);
        // Only a fragment is compared, which leaves the rest of the wording free to change.
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Names_and_paths_compare_without_case_and_bindings_are_optional()
    {
        // "Idle" leaves out its type and must come out as Button. The map "Empty" has no bindings
        // property at all and still loads, whereas a definition without maps is refused by the
        // theory above.
        var asset = InputActionAsset.FromJson("""
            { "name": "A",
              "maps": [ { "name": "UI", "actions": [ { "name": "Back", "type": "button" }, { "name": "Idle" } ],
                          "bindings": [ { "path": "<keyboard>/ESCAPE", "action": "back" } ] },
                        { "name": "Empty", "actions": [] } ] }
            """);
        int heard = 0;
        // A slash joins map and action in a lookup, while "Idle" below is found by its bare name.
        // The theory refuses "a/b" as an action name, which keeps the slash free for this use.
        var back = asset.FindAction("ui/BACK", throwIfNotFound: true)!;
        back.performed += _ => heard++;
        asset.Enable();

        // Two matches must ignore case for the count to reach 1: this control against the path
        // "<keyboard>/ESCAPE", and the binding's "back" against the action "Back".
        InputSystem.OnControl("keyboard", "Escape", true);

        Assert.Equal(1, heard);
        Assert.Equal(InputActionType.Button, asset.FindAction("Idle")!.type);
        Assert.Empty(asset.FindActionMap("Empty")!.actions);
    }
}
