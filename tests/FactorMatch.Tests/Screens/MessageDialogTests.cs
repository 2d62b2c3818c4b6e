/*
 * Drives the two message dialogs through opening, a click and closing, and checks when their
 * callbacks run relative to the panel stack. The first test chains a reset dialog, a second dialog
 * pushed from its confirm action, and the reset dialog again, all served by one MessagePanel
 * instance. The second test covers MessagePanel2, which takes a level number and leads to the
 * scene loader. Steps share the dialog variable, set once the first opening has put a panel on the
 * stack.
 */
using System.Numerics;
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The two message dialogs as shipped: pop in, one choice, pop out, and only then the action.</summary>
public sealed class MessageDialogTests : IDisposable
{
    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    // Centre of a button across the box, in canvas units from the box's centre.
    private static float CentreX(Button button)
    {
        // The sign tells the side: left of the box's centre is negative, right is positive. Two
        // mirrored buttons give opposite values, and a lone centred one gives 0.
        var box = ((RectTransform)button.transform.parent!).WorldRect;
        return ((RectTransform)button.transform).WorldRect.center.X - box.center.X;
    }

    [Fact]
    public void Confirm_runs_after_the_dialog_left_the_stack_and_answers_only_once_fully_open()
    {
        // Callbacks append here in the order they run, so the list shows both which action ran and
        // that none ran twice.
        var heard = new List<string>();
        MessagePanel dialog = null!;
        var comingSoon = new Arg_MessagePanel("敬请期待", true, null, () => heard.Add("soon cancelled"));
        var reset = new Arg_MessagePanel("是否重置所有关卡", false, () =>
        {
            // The count is taken at the moment the action runs. A 0 here shows that the dialog had
            // already been popped.
            heard.Add($"confirmed with {Manager.StackCount} panels open");
            // An action that pushes pushes onto a stack without the dialog: this one is accepted.
            Manager.Push(PanelKeys.Message, comingSoon);
        }, () => heard.Add("cancelled"));

        new StepScript(_fx.Host)
            .AddStep("open the reset dialog", () => _fx.PushAndWait(PanelKeys.Message, reset))
            .AddAssert("it shows the message, frozen while it pops in from nothing", () =>
            {
                // Kept for the rest of the script, because later steps check that this same
                // instance is used again with other arguments.
                dialog = Top<MessagePanel>();
                Assert.Equal("是否重置所有关卡", dialog.MessageText.text);
                // The freeze is what makes the click in the next step count for nothing, so it has
                // to be in force before that click.
                Assert.True(dialog.IsFreeze && dialog.DoingAnime);
                Assert.True(dialog.CancelButton.gameObject.activeSelf);
            })
            .AddStep("tap confirm during the opening", () => _fx.Click(dialog.ConfirmButton))
            .AddAssert("nothing happened", () => heard.Count == 0 && Manager.StackCount == 1)
            .AddSeconds("the rest of the 0.15 s opening", 0.15f)
            .AddAssert("open: full size, backdrop at the template's alpha, taking input", () =>
            {
                Assert.Equal(Vector3.One, dialog.Content.transform.localScale);
                // Looks at what the last frame drew, so a text that is set but not rendered would
                // fail here.
                Assert.NotEmpty(_fx.Host.Backend.LastFrame!.ItemsShowing("是否重置所有关卡"));
                Assert.Equal(0.72f, dialog.Backdrop.color.a, 0.01f);
                Assert.False(dialog.IsFreeze);
                // Confirm must lie as far right of the centre as cancel lies left of it; the next
                // check adds that they are more than 340 units apart.
                Assert.Equal(-CentreX(dialog.CancelButton), CentreX(dialog.ConfirmButton), 0.01f);
                Assert.True(CentreX(dialog.ConfirmButton) - CentreX(dialog.CancelButton) > 340f, "the two buttons overlap");
            })
            .AddStep("confirm", () => _fx.Click(dialog.ConfirmButton))
            .AddAssert("closing, nothing run yet", () => heard.Count == 0 && dialog.IsFreeze)
            .AddSeconds("the 0.15 s closing", 0.15f)
            .AddAssert("the action ran after the pop, and its push opened the coming-soon dialog", () =>
            {
                Assert.Equal(["confirmed with 0 panels open"], heard);
                // The push made inside the confirm action reuses the panel that has just closed.
                // Text and button visibility must therefore be set afresh at each opening, or the
                // previous dialog would show through.
                Assert.Same(dialog, Manager.Top);
                Assert.Equal("敬请期待", dialog.MessageText.text);
                Assert.False(dialog.CancelButton.gameObject.activeSelf);
            })
            .AddSeconds("it opens", 0.2f)
            .AddAssert("the lone confirm button sits in the middle of the box", () => Assert.Equal(0f, CentreX(dialog.ConfirmButton), 0.01f))
            .AddStep("the back key, with the cancel button hidden", _fx.Back)
            .AddSeconds("it closes", 0.2f)
            .AddAssert("closed like a cancel", () => Assert.Equal(["confirmed with 0 panels open", "soon cancelled"], heard))
            .AddStep("open the reset dialog again with the same record", () => _fx.PushAndWait(PanelKeys.Message, reset))
            .AddSeconds("it opens", 0.2f)
            .AddAssert("same message, and the cancel button is back", () =>
            {
                Assert.Equal("是否重置所有关卡", dialog.MessageText.text);
                // The coming-soon dialog hid this button on the same instance, so opening the
                // reset record has to show it again and move confirm back off the centre.
                Assert.True(dialog.CancelButton.gameObject.activeInHierarchy);
                Assert.Equal(-CentreX(dialog.CancelButton), CentreX(dialog.ConfirmButton), 0.01f);
            })
            .AddStep("cancel", () => _fx.Click(dialog.CancelButton))
            .AddSeconds("it closes", 0.2f)
            .AddAssert("only the cancel action ran, the dialog is shut at scale 0", () =>
            {
                // The two earlier entries are still in the list, so the check looks at the last
                // one.
                Assert.Equal("cancelled", heard[^1]);
                Assert.Equal(0, Manager.StackCount);
                Assert.Equal(Vector3.Zero, dialog.Content.transform.localScale);
                // Covers the dialog's children too: at scale 0 neither the box nor its backdrop
                // may leave an item in the frame.
                Assert.Empty(_fx.Host.Backend.LastFrame!.ItemsOf(dialog.gameObject, includeChildren: true));
            })
            .Run();
    }

    [Fact]
    public void The_level_dialog_offers_its_level_and_hands_it_to_a_loader_alone_on_the_stack()
    {
        MessagePanel2 dialog = null!;
        new StepScript(_fx.Host)
            .AddStep("open it with no number", () => _fx.PushAndWait(PanelKeys.LevelConfirm))
            .AddAssert("it logged and closed at once", () =>
            {
                // No time is run after the push itself, so a dialog without a number must be gone
                // by the time its opening is over.
                Assert.Equal(0, Manager.StackCount);
                Assert.Contains(_fx.Log.Lines, l => l.Contains("without a level number", StringComparison.Ordinal));
            })
            .AddStep("open it with 7", () => _fx.PushAndWait(PanelKeys.LevelConfirm, 7))
            .AddSeconds("it opens", 0.2f)
            .AddAssert("it shows 第7关", () =>
            {
                dialog = Top<MessagePanel2>();
                Assert.Equal("第7关", dialog.m_LevelName.text);
            })
            .AddStep("start", () => _fx.Click(dialog.ConfirmButton))
            .AddSeconds("it closes", 0.15f)
            .AddUntilLoadedStep("the loader opens", () => !Manager.IsOpening && Manager.Top is SceneLoaderPanel)
            .AddAssert("the loader alone is on the stack, for Level7", () =>
            {
                // A count of 1 shows that the level dialog left the stack and does not wait
                // beneath the loader.
                Assert.Equal(1, Manager.StackCount);
                // LevelName is read through the type, not the instance, so it can still be checked
                // after the dialog has closed.
                Assert.Equal("Level7", MessagePanel2.LevelName);
            })
            .Run();
    }
}
