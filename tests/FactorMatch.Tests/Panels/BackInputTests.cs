/*
 * Drives the back key and the mouse's back button through the headless host and watches both ends
 * of the path. Receiver records the phases that an EscapeInput made by the test raises, while the
 * recording panels' log shows what UIManager passes on to its top panel. One full press gives
 * three phases, Started, Performed and Canceled, but a single OnClickEscape. Tests clear the log
 * with TakeLog before a press, so that opening and freezing lines do not mix with the result.
 */
using Engine;
using Match3;
using static FactorMatch.Tests.Panels.PanelFixture;

namespace FactorMatch.Tests.Panels;

/// <summary>The back key: its input definition, its receivers, and the manager handing it to the top panel.</summary>
public sealed class BackInputTests : IDisposable
{
    private readonly PanelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private sealed class Receiver : EscapeInput.IGUIActions
    {
        /// <summary>
        /// Kept in order of arrival, so a test can check the sequence as well as the number of
        /// calls.
        /// </summary>
        public readonly List<InputActionPhase> Heard = [];

        public void OnBack(InputAction.CallbackContext context) => Heard.Add(context.phase);
    }

    [Fact]
    public void Receivers_hear_each_phase_once_however_often_they_are_registered()
    {
        var input = new EscapeInput();
        input.Enable();
        var first = new Receiver();
        var second = new Receiver();
        var never = new Receiver();

        // The same receiver is registered three times in two ways, yet one press must give it
        // three phases and not nine. Adding null and removing a receiver that was never added must
        // both be harmless.
        input.GUI.AddCallbacks(first);
        input.GUI.AddCallbacks(first);
        input.GUI.SetCallbacks(first);
        input.GUI.AddCallbacks(null);
        input.GUI.UnregisterCallbacks(never);
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Equal([InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled], first.Heard);

        // SetCallbacks replaces the receivers already there, so the first stays at its 3 phases
        // while the second gets the next press.
        input.GUI.SetCallbacks(second);
        _fx.Host.PressKey("Mouse", "backButton");
        Assert.Equal(3, first.Heard.Count);
        Assert.Equal(3, second.Heard.Count);

        // Passing null leaves no receiver, so this press adds nothing to either count.
        input.GUI.SetCallbacks(null);
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Equal(3, second.Heard.Count);
        Assert.Empty(never.Heard);
        Assert.Equal("Escape Input", input.asset.name);
    }

    [Fact]
    public void The_back_input_narrows_to_a_mask_or_devices_lists_its_action_and_is_destroyed_by_Dispose()
    {
        var input = new EscapeInput();
        var receiver = new Receiver();
        input.GUI.SetCallbacks(receiver);
        input.Enable();
        Assert.Equal(["GUI/Back"], input.Select(a => a.ToString()));
        Assert.Same(input.GUI.Back, input.Single());
        Assert.Empty(input.controlSchemes);

        // With the mouse as the only device, the escape key must go unheard although its binding
        // still exists.
        input.devices = [InputDevice.Mouse];
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Empty(receiver.Heard);
        _fx.Host.PressKey("Mouse", "backButton");
        Assert.Equal(3, receiver.Heard.Count);

        // Null lifts the device limit, so what silences the key next is the mask alone: its
        // binding is not in the group "Gamepad". The path mask then lets the key through again,
        // and one more press takes the count from 3 to 6.
        input.devices = null;
        input.bindingMask = new InputBinding(groups: "Gamepad");
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Equal(3, receiver.Heard.Count);
        input.bindingMask = new InputBinding(path: "*/{Back}");
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Equal(6, receiver.Heard.Count);

        input.Dispose();
        Assert.True(input.asset.disposed);
        Assert.Throws<ObjectDisposedException>(input.Enable);
        // After Dispose a press must raise nothing, so the count stays at 6, and enabling again
        // throws.
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Equal(6, receiver.Heard.Count);
    }

    [Fact]
    public void The_back_key_reaches_only_an_unfrozen_top_once_per_press()
    {
        new StepScript(_fx.Host)
            .AddStep("back with an empty stack", () => _fx.Host.PressKey("Keyboard", "escape"))
            .AddAssert("nothing heard", () => Log.Count == 0 && Manager.StackCount == 0)
            .AddStep("open A, then B over it", () => { _fx.PushAndWait(A); _fx.PushAndWait(B); TakeLog(); })
            .AddStep("back", () => _fx.Host.PressKey("Keyboard", "escape"))
            .AddAssert("B heard it once, A not at all", () => Assert.Equal(["B.OnClickEscape"], TakeLog()))
            .AddStep("B freezes itself; back", () => { Top.SetFreeze(true); TakeLog(); _fx.Host.PressKey("Keyboard", "escape"); })
            .AddAssert("a frozen top hears nothing, and the manager pops nothing", () =>
            {
                Assert.Empty(TakeLog());
                // Both panels must still be there: the manager does not fall back to closing a
                // frozen panel, nor does it pass the press to A below.
                Assert.Equal(2, Manager.StackCount);
            })
            .AddStep("pop B; the mouse's back button", () => { Manager.Pop(); TakeLog(); _fx.Host.PressKey("Mouse", "backButton"); })
            .AddAssert("A hears it", () => Assert.Equal(["A.OnClickEscape"], TakeLog()))
            .Run();
    }

    /// <summary>A press and release inside one frame, or a hold across frames, by key or by the mouse's back button.</summary>
    [Theory]
    [InlineData("Keyboard", "escape", true)]
    [InlineData("Mouse", "backButton", true)]
    [InlineData("Keyboard", "escape", false)]
    [InlineData("Mouse", "backButton", false)]
    public void A_back_press_shorter_than_a_frame_counts_like_a_held_one(string device, string control, bool withinOneFrame)
    {
        // This input belongs to the test and is separate from the manager's handling, so one press
        // is checked both as phases and as a panel call.
        var input = new EscapeInput();
        input.Enable();
        var receiver = new Receiver();
        input.GUI.AddCallbacks(receiver);
        _fx.PushAndWait(A);
        TakeLog();

        if (withinOneFrame)
        {
            _fx.Host.TapKey(device, control);
        }
        else
        {
            _fx.Host.Backend.QueueControl(device, control, true);
            _fx.Host.FlushInput();
            // The control stays down for three frames. Only Started and Performed may be heard by
            // then, with no repeats; Canceled comes with the release.
            _fx.Host.RunFrames(3);
            Assert.Equal([InputActionPhase.Started, InputActionPhase.Performed], receiver.Heard);
            _fx.Host.Backend.QueueControl(device, control, false);
            _fx.Host.FlushInput();
        }

        Assert.Equal([InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled], receiver.Heard);
        // One call for the whole press, whether it took one frame or several.
        Assert.Equal(["A.OnClickEscape"], TakeLog());
        Assert.False(input.GUI.Back.IsPressed());
        input.Dispose();
    }

    [Fact]
    public void A_back_press_taken_first_never_reaches_the_top_panel()
    {
        _fx.PushAndWait(A);
        TakeLog();
        var take = true;
        // The lambda reads the variable at each press, so setting it to false below changes the
        // answer without assigning BackFirst again. True means the press is used up before the
        // panel sees it.
        UIManager.BackFirst = () => take;

        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Empty(TakeLog());
        take = false;
        _fx.Host.PressKey("Keyboard", "escape");
        Assert.Equal(["A.OnClickEscape"], TakeLog());
    }
}
