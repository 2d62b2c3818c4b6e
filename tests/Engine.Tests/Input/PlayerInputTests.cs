/*
 * Checks that a PlayerInput passes key presses to its action asset only while its GameObject is
 * active, by pressing the same key once before and once after deactivation.
 */
namespace Engine.Tests.Input;

public sealed class PlayerInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Actions_of_a_player_input_hear_keys_from_the_frame_loop_while_its_object_is_active()
    {
        var asset = InputActionAsset.FromJson("""
            { "name": "Test", "maps": [ { "name": "UI", "actions": [ { "name": "Back" } ],
              "bindings": [ { "path": "*/{Back}", "action": "Back" } ] } ] }
            """);
        var performed = 0;
        asset.FindAction("UI/Back", throwIfNotFound: true)!.performed += _ => performed++;
        var obj = new GameObject("Player");
        // Deactivated first, so that the asset is already assigned when the object becomes active
        // with its PlayerInput.
        obj.SetActive(false);
        obj.AddComponent<PlayerInput>().actions = asset;
        obj.SetActive(true);

        _host.PressKey("Keyboard", "escape");
        obj.SetActive(false);
        _host.PressKey("Keyboard", "escape");

        Assert.Equal(1, performed);
    }
}
