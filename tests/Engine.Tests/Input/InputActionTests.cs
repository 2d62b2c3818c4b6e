/*
 * Tests input actions read from JSON: how controls reported to InputSystem.OnControl become
 * started, performed and canceled notifications, and how enabling, binding masks, device lists and
 * disposal decide which controls count. Each test has its own host and its own asset with two
 * action maps. The constructor notes what the Back action raises as lines of text in a shared
 * list, and the tests compare that list or its length after reporting presses and releases.
 * Nothing is heard until an action, its map or its asset is enabled.
 */
namespace Engine.Tests.Input;

public sealed class InputActionTests : IDisposable
{
    private const string BackJson = """
        { "name": "Back",
          "maps": [
            { "name": "UI",
              "actions": [ { "name": "Back", "type": "Button" }, { "name": "Confirm" } ],
              "bindings": [ { "path": "*/{Back}", "action": "Back" },
                            { "path": "<Keyboard>/backspace", "action": "Back" },
                            { "path": "<Keyboard>/escape", "action": "Back" },
                            { "path": "*/{Submit}", "action": "Confirm" },
                            { "path": "<Pointer>/{PrimaryAction}", "action": "Confirm" } ] },
            { "name": "Game",
              "actions": [ { "name": "Fullscreen" } ],
              "bindings": [ { "path": "<Keyboard>/f11", "action": "Fullscreen" } ] } ] }
        """;

    /// <summary>
    /// Field initialisers run in this order, so the host is already current when the asset is read.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly InputActionAsset _asset = InputActionAsset.FromJson(BackJson);
    private readonly InputAction _back;
    private readonly List<string> _heard = [];

    public InputActionTests()
    {
        _back = _asset.FindAction("UI/Back", throwIfNotFound: true)!;
        Record(_back);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The mouse button is reported under both Mouse and Pointer, and either name has to reach the
    /// action.
    /// </summary>
    [Theory]
    [InlineData("Keyboard", "escape")]
    [InlineData("Mouse", "backButton")]
    [InlineData("Pointer", "backButton")]
    [InlineData("Keyboard", "backspace")]
    public void The_back_usage_hears_escape_and_the_mouse_back_button(string device, string control)
    {
        _asset.Enable();

        InputSystem.OnControl(device, control, pressed: true);
        InputSystem.OnControl(device, control, pressed: false);

        Assert.Equal(["Back started Started True", "Back performed Performed True", "Back canceled Canceled False"], _heard);
        // Waiting rather than Disabled: after the release the action is ready for the next press.
        Assert.Equal(InputActionPhase.Waiting, _back.phase);
    }

    [Fact]
    public void A_press_is_started_then_performed_and_held_until_the_release_cancels_it()
    {
        _back.Enable();
        Assert.Equal(InputActionPhase.Waiting, _back.phase);

        InputSystem.OnControl("Keyboard", "escape", true);
        // Both notifications come within the one call that reports the press; there is no frame to
        // wait for.
        Assert.Equal(["Back started Started True", "Back performed Performed True"], _heard);
        Assert.Equal(InputActionPhase.Performed, _back.phase);
        Assert.True(_back.IsPressed());

        InputSystem.OnControl("Keyboard", "escape", false);
        Assert.Equal("Back canceled Canceled False", _heard[^1]);
        Assert.False(_back.IsPressed());
    }

    [Fact]
    public void Several_bound_controls_make_one_press_that_ends_with_the_last_release()
    {
        _back.Enable();

        InputSystem.OnControl("Keyboard", "escape", true);
        InputSystem.OnControl("Mouse", "backButton", true);
        // Reporting a held control again must change nothing. If it were counted twice, the one
        // release that follows would leave escape down and the press would never end.
        InputSystem.OnControl("Keyboard", "escape", true);
        InputSystem.OnControl("Keyboard", "escape", false);
        // Still only started and performed: escape is up, but the mouse button keeps the press
        // going.
        Assert.Equal(2, _heard.Count);

        InputSystem.OnControl("Mouse", "backButton", false);
        // The control is already up, so this release must not raise a second canceled.
        InputSystem.OnControl("Mouse", "backButton", false);
        Assert.Equal(["Back started Started True", "Back performed Performed True", "Back canceled Canceled False"], _heard);
    }

    [Fact]
    public void A_disabled_action_hears_nothing_and_unbound_controls_reach_no_one()
    {
        InputSystem.OnControl("Keyboard", "escape", true);
        InputSystem.OnControl("Keyboard", "escape", false);

        _back.Enable();
        InputSystem.OnControl("Keyboard", "a", true);
        // The left button is bound to Confirm, which is not enabled here, so even a bound control
        // stays unheard.
        InputSystem.OnControl("Mouse", "leftButton", true);
        // Nothing is held at this point, so disabling raises no canceled and the log stays empty.
        _back.Disable();
        InputSystem.OnControl("Keyboard", "escape", true);

        Assert.Empty(_heard);
        Assert.False(_back.enabled);
        Assert.Equal(InputActionPhase.Disabled, _back.phase);
        Assert.Equal(0, InputSystem.EnabledActionCount);
    }

    [Fact]
    public void Disabling_during_a_press_cancels_it_and_a_later_release_is_ignored()
    {
        _back.Enable();
        InputSystem.OnControl("Keyboard", "escape", true);

        _asset.Disable();
        // Disable itself raises canceled, so a handler that reacted to the press is told of its
        // end without waiting for a release.
        Assert.Equal("Back canceled Canceled False", _heard[^1]);
        Assert.Equal(InputActionPhase.Disabled, _back.phase);

        // Escape was last reported down, but the press it belonged to has ended. Its release after
        // enabling again adds nothing to the three entries: started, performed, canceled.
        _back.Enable();
        InputSystem.OnControl("Keyboard", "escape", false);
        Assert.Equal(3, _heard.Count);
    }

    [Fact]
    public void A_handler_that_disables_its_action_on_start_gets_no_performed()
    {
        // The recorder subscribed in the constructor, ahead of this handler, so the started line
        // is written before the action is disabled.
        _back.started += _ => _back.Disable();
        _back.Enable();

        InputSystem.OnControl("Keyboard", "escape", true);

        // Disabling from within started ends the press at once, and the performed that would have
        // followed is skipped.
        Assert.Equal(["Back started Started True", "Back canceled Canceled False"], _heard);
        Assert.False(_back.enabled);
    }

    [Fact]
    public void An_action_disabled_by_an_earlier_handler_in_the_same_call_does_not_hear_the_control()
    {
        // Two actions share one key. First is declared first and is served first, so its handler
        // can disable Second before Second's turn in the same call.
        var asset = InputActionAsset.FromJson("""
            { "name": "Shared",
              "maps": [ { "name": "M",
                          "actions": [ { "name": "First" }, { "name": "Second" } ],
                          "bindings": [ { "path": "<Keyboard>/space", "action": "First" },
                                        { "path": "<Keyboard>/space", "action": "Second" } ] } ] }
            """);
        var first = asset.FindAction("First")!;
        var second = asset.FindAction("Second")!;
        int secondHeard = 0;
        second.started += _ => secondHeard++;
        first.performed += _ => second.Disable();
        asset.Enable();

        InputSystem.OnControl("Keyboard", "space", true);

        Assert.Equal(0, secondHeard);
        Assert.False(second.enabled);
        // Disabling Second leaves the press of First as it was.
        Assert.True(first.IsPressed());
    }

    [Fact]
    public void Maps_enable_and_disable_their_own_actions()
    {
        // The map is named UI and asked for as "ui": finding a map ignores case.
        var ui = _asset.FindActionMap("ui", throwIfNotFound: true)!;
        // The name alone is enough to find an action in any map of the asset; a "map/" prefix
        // narrows the search.
        var fullscreen = _asset.FindAction("Fullscreen")!;

        ui.Enable();

        Assert.True(ui.enabled);
        Assert.True(_asset.FindAction("Confirm")!.enabled);
        // The other map is untouched by enabling this one.
        Assert.False(fullscreen.enabled);
        Assert.Same(ui, _back.actionMap);
        Assert.Same(_asset, ui.asset);
        Assert.Equal(["UI", "Game"], _asset.actionMaps.Select(m => m.name));
    }

    [Fact]
    public void Finding_by_name_fails_loudly_when_asked()
    {
        Assert.Null(_asset.FindAction("Jump"));
        // Back exists, but in UI. A map given in the name is binding, with no fall back to the
        // other maps.
        Assert.Null(_asset.FindAction("Game/Back"));
        Assert.Null(_asset.FindActionMap("Menu"));

        var action = Assert.Throws<KeyNotFoundException>(() => _asset.FindAction("Game/Back", throwIfNotFound: true));
        Assert.Contains("'Game/Back'", action.Message, StringComparison.Ordinal);
        // The message names the action that does exist as well as the one asked for, which helps
        // with a wrong map or a typo.
        Assert.Contains("UI/Back", action.Message, StringComparison.Ordinal);
        var map = Assert.Throws<KeyNotFoundException>(() => _asset.FindActionMap("Menu", throwIfNotFound: true));
        Assert.Contains("'Menu'", map.Message, StringComparison.Ordinal);
        var inMap = Assert.Throws<KeyNotFoundException>(() => _back.actionMap.FindAction("Jump", throwIfNotFound: true));
        Assert.Contains("'Jump'", inMap.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each control name is found on another device in these tests, so it is the pair of device and
    /// control that gets checked.
    /// </summary>
    [Theory]
    [InlineData("Gamepad", "escape")]
    [InlineData("Keyboard", "leftButton")]
    public void Reporting_an_unknown_control_throws(string device, string control) =>
        Assert.Throws<ArgumentException>(() => InputSystem.OnControl(device, control, true));

    [Fact]
    public void Reset_disables_everything_without_notifications()
    {
        _asset.Enable();
        InputSystem.OnControl("Keyboard", "escape", true);

        InputSystem.Reset();

        // Started and performed only: unlike Disable, Reset drops the held press without raising
        // canceled.
        Assert.Equal(2, _heard.Count);
        Assert.False(_back.enabled);
        Assert.Equal(0, InputSystem.EnabledActionCount);
    }

    [Fact]
    public void Dispatch_allocates_nothing()
    {
        // A fresh asset whose handlers only count, so any allocation measured is the dispatcher's.
        var asset = InputActionAsset.FromJson(BackJson);
        int notifications = 0;
        foreach (var action in asset.actionMaps.SelectMany(m => m.actions))
        {
            action.started += _ => notifications++;
            action.performed += _ => notifications++;
            action.canceled += _ => notifications++;
        }

        // The asset held in the field stays disabled, because its recorder builds strings and
        // would spoil the measurement.
        asset.Enable();
        // Warm up: first calls may fill caches.
        Press("Keyboard", "escape");
        Press("Mouse", "leftButton");

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Press("Keyboard", "escape");
            Press("Pointer", "leftButton");
            Press("Keyboard", "z");
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Escape and the left button give three notifications each per press and release, and z
        // gives none, so a round makes 6. The warm-up is one more round: 6 * 1001 = 6006. This
        // also proves that the zero above was measured while handlers were really being called.
        Assert.Equal(6 * 1001, notifications);
    }

    /// <summary>
    /// Always reports the release too, so no control stays held and the next press starts afresh.
    /// </summary>
    private static void Press(string device, string control)
    {
        InputSystem.OnControl(device, control, true);
        InputSystem.OnControl(device, control, false);
    }

    /// <summary>
    /// Escape is in the group Keys, the mouse button in both groups, separated by a semicolon, and
    /// backspace in none. That lets the cases below tell filtering by group from filtering by
    /// device.
    /// </summary>
    private const string SchemesJson = """
        { "name": "Schemes",
          "maps": [
            { "name": "UI",
              "actions": [ { "name": "Back" } ],
              "bindings": [ { "path": "<Keyboard>/escape", "action": "Back", "groups": "Keys" },
                            { "path": "<Mouse>/backButton", "action": "Back", "groups": "Mouse;Keys" },
                            { "path": "<Keyboard>/backspace", "action": "Back" } ] } ],
          "controlSchemes": [
            { "name": "Keys", "bindingGroup": "Keys", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false, "isOR": false } ] },
            { "name": "Mouse", "bindingGroup": "Mouse", "devices": [] } ] }
        """;

    /// <summary>
    /// The columns are a description, the group mask, the device names and the controls expected to
    /// be heard. Null means no narrowing, while an empty device list shuts out every device. A
    /// group mask also drops bindings without a group: "Keys" hears escape and backButton but not
    /// backspace. When both filters are set a control must pass both, which leaves only escape for
    /// "Keys" with the keyboard.
    /// </summary>
    public static TheoryData<string, string?, string[]?, string[]> Narrowings => new()
    {
        { "nothing narrows", null, null, ["escape", "backButton", "backspace"] },
        { "a scheme's group", "Keys", null, ["escape", "backButton"] },
        { "a group only the mouse binding has", "Mouse", null, ["backButton"] },
        { "either of two groups", "Mouse;Nothing", null, ["backButton"] },
        { "a group no binding has", "Pad", null, [] },
        { "the mouse alone", null, ["Mouse"], ["backButton"] },
        { "the keyboard alone", null, ["Keyboard"], ["escape", "backspace"] },
        { "a group and a device together", "Keys", ["Keyboard"], ["escape"] },
        { "no device at all", null, [], [] },
    };

    [Theory]
    [MemberData(nameof(Narrowings))]
    public void A_binding_mask_and_a_device_list_narrow_the_controls_an_asset_hears(string why, string? group, string[]? devices, string[] heard)
    {
        var asset = InputActionAsset.FromJson(SchemesJson);
        var back = asset.FindAction("Back", throwIfNotFound: true)!;
        var got = new List<string>();
        string? control = null;
        // The handler notes the name the loop below has just set, so the list shows which reported
        // control started the action.
        back.started += _ => got.Add(control!);
        asset.bindingMask = group == null ? null : new InputBinding(groups: group);
        // A null list stays null and an empty one stays empty, which are two different cases.
        // Single fails if a name matches no device or more than one.
        asset.devices = devices?.Select(d => InputDevice.all.Single(x => x.name == d)).ToArray();
        asset.Enable();

        foreach (var (device, name) in new[] { ("Keyboard", "escape"), ("Mouse", "backButton"), ("Keyboard", "backspace") })
        {
            control = name;
            InputSystem.OnControl(device, name, true);
            // Released before the next control is tried; otherwise that one would join the held
            // press and raise no started of its own.
            InputSystem.OnControl(device, name, false);
        }

        Assert.True(heard.SequenceEqual(got), $"{why}: heard {string.Join(", ", got)}");
        // Narrowing decides what is heard but leaves the action's list of bindings whole.
        Assert.Equal(3, back.bindings.Count);
    }

    [Fact]
    public void Narrowing_during_a_press_cancels_it()
    {
        _asset.Enable();
        InputSystem.OnControl("Keyboard", "escape", true);
        // Set while the asset is enabled and escape is held. The mask names a path this time, and
        // escape does not match it, so the press ends at once with canceled.
        _asset.bindingMask = new InputBinding(path: "<Keyboard>/backspace");
        Assert.Equal(["Back started Started True", "Back performed Performed True", "Back canceled Canceled False"], _heard);
        Assert.False(_back.IsPressed());

        InputSystem.OnControl("Keyboard", "escape", false);
        InputSystem.OnControl("Keyboard", "escape", true);
        // Neither the release nor the new press of escape is heard any more.
        Assert.Equal(3, _heard.Count);
        InputSystem.OnControl("Keyboard", "backspace", true);
        // Backspace matches the mask and adds started and performed: 3 + 2 = 5.
        Assert.Equal(5, _heard.Count);
    }

    [Fact]
    public void An_asset_tells_its_control_schemes_and_enumerates_its_actions_map_by_map()
    {
        // Enumerating the asset itself gives its actions in the order of the maps, and each one
        // prints as map/action.
        Assert.Equal(["UI/Back", "UI/Confirm", "Game/Fullscreen"], _asset.Select(a => a.ToString()));
        Assert.Empty(_asset.controlSchemes);
        Assert.Equal([new InputControlScheme("Keys", "Keys"), new InputControlScheme("Mouse", "Mouse")], InputActionAsset.FromJson(SchemesJson).controlSchemes);
    }

    [Fact]
    public void A_disposed_asset_cancels_its_press_drops_its_receivers_and_cannot_be_enabled_again()
    {
        _asset.Enable();
        InputSystem.OnControl("Keyboard", "escape", true);
        var enabledBefore = InputSystem.EnabledActionCount;

        _asset.Dispose();
        Assert.Equal("Back canceled Canceled False", _heard[^1]);
        // The asset has three actions, Back, Confirm and Fullscreen, and all were enabled, so
        // disposal takes exactly three off the count.
        Assert.Equal(enabledBefore - 3, InputSystem.EnabledActionCount);
        Assert.True(_asset.disposed);
        Assert.Throws<ObjectDisposedException>(() => _asset.Enable());
        Assert.Throws<ObjectDisposedException>(() => _back.Enable());
        // A second Dispose must pass without an exception.
        _asset.Dispose();

        // The receivers are gone with it: a fresh asset's press reaches only its own.
        var heard = _heard.Count;
        // Escape was last reported down, so it is released first to make the next call a real new
        // press.
        InputSystem.OnControl("Keyboard", "escape", false);
        InputSystem.OnControl("Keyboard", "escape", true);
        Assert.Equal(heard, _heard.Count);
    }

    /// <summary>
    /// Writes one line per notification, such as "Back started Started True": the action, the
    /// event, the phase and whether the button is down. The text is made inside the handler, so it
    /// keeps the state as it was during the call.
    /// </summary>
    private void Record(InputAction action)
    {
        action.started += c => _heard.Add($"{c.action.name} started {c.phase} {c.ReadValueAsButton()}");
        action.performed += c => _heard.Add($"{c.action.name} performed {c.phase} {c.ReadValueAsButton()}");
        action.canceled += c => _heard.Add($"{c.action.name} canceled {c.phase} {c.ReadValueAsButton()}");
    }
}
