/*
 * Opens the description panel from the title screen and checks its folding and its link handling
 * through real pointer input. The constructor puts a recorder in place of Application.UrlOpener
 * and brings up the title; Dispose puts the saved opener back. One test runs a StepScript through
 * open, close and reopen, while the other gives the body a text with a link and taps on and beside
 * it.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The description screen as shipped: it unfolds, its link answers, its close button folds it away.</summary>
public sealed class DescriptionScreenTests : IDisposable
{
    private readonly ScreenFixture _fx = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the opener as it was
    /// before the recorder replaced it. UrlOpener is set on the type and would otherwise outlive
    /// the test.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _savedOpener = Application.UrlOpener;
    private readonly List<string> _opened = [];

    public DescriptionScreenTests()
    {
        Application.UrlOpener = start =>
        {
            // The address may be the first argument of a launcher command or the file name itself,
            // so both forms are recorded. Returning true reports success without starting a
            // process.
            _opened.Add(start.ArgumentList.Count > 0 ? start.ArgumentList[0] : start.FileName);
            return true;
        };
        _fx.Host.LoadScene("Main");
        _fx.PushAndWait(PanelKeys.Title);
        _fx.Wait(0.2f);
    }

    public void Dispose()
    {
        Application.UrlOpener = _savedOpener;
        _fx.Dispose();
    }

    private ProjectDescriptionPanel Open()
    {
        _fx.Click(Top<TitlePanel>().DescriptionButton);
        // Returns once the push is done but before the panel has unfolded; callers that need its
        // full size must wait.
        _fx.WaitForPush();
        return Top<ProjectDescriptionPanel>();
    }

    /// <summary>A view point over the link with this id, found by sweeping the label.</summary>
    private static Vector2 PointOnLink(Text label, string id)
    {
        var r = label.rectTransform.WorldRect;
        // Goes from the top down in steps of 6, starting 4 inside the edges, and returns the first
        // hit. A link smaller than a step could fall between the points.
        for (var y = r.yMax - 4f; y > r.y; y -= 6f)
        {
            for (var x = r.x + 4f; x < r.xMax; x += 6f)
            {
                var view = CanvasSpace.ToView(new Vector2(x, y));
                if (label.FindLinkAt(view) == id)
                {
                    return view;
                }
            }
        }
        throw new InvalidOperationException($"no link '{id}' on the label");
    }

    private void Tap(Vector2 view)
    {
        // A link is part of the label and has no button to click, so the pointer is pressed and
        // released at the bare view point.
        _fx.Host.PointerDown(view);
        _fx.Host.PointerUp(view);
        _fx.Host.FlushInput();
    }

    [Fact]
    public void It_unfolds_from_nothing_each_opening_and_folds_away_once_however_often_close_is_tapped()
    {
        var full = new Vector2(940f, 1640f);
        // The lambdas share this variable and read it when they run, so the second "open" step
        // gives the later steps the new panel.
        ProjectDescriptionPanel panel = null!;
        new StepScript(_fx.Host)
            .AddStep("open", () => panel = Open())
            .AddStep("one frame", () => _fx.Host.RunFrame())
            .AddAssert("folded to height 0 at first: nothing of it shows", () =>
            {
                // One frame of unfolding has already passed, so the height may be anything below a
                // fifth of 1640, which is 328, instead of exactly 0.
                Assert.True(panel.Content.sizeDelta.Y < full.Y * 0.2f);
                Assert.False(panel.IsFreeze);
            })
            .AddSeconds("0.15 s", 0.15f)
            .AddAssert("unfolded to the template's size; its text shows", () =>
            {
                Assert.Equal(full, panel.Content.sizeDelta);
                Assert.NotEmpty(_fx.Host.Backend.LastFrame!.ItemsShowing("游戏说明"));
            })
            .AddStep("the back key", _fx.Back)
            .AddAssert("does nothing here", () => Assert.Same(panel, Manager.Top))
            .AddStep("close twice quickly", () => { _fx.Click(panel.CloseButton); _fx.Click(panel.CloseButton); })
            .AddSeconds("the fold", 0.15f)
            .AddAssert("one fold, one pop: the title is the interactive top", () =>
            {
                // The title lies directly below, so a second pop from the second click would leave
                // 0 panels.
                Assert.Equal(1, Manager.StackCount);
                Assert.False(Top<TitlePanel>().IsFreeze);
                Assert.Empty(_fx.Host.Backend.LastFrame!.ItemsOf(panel.gameObject, includeChildren: true));
            })
            .AddStep("open again", () => panel = Open())
            .AddAssert("from height 0 again", () => Assert.True(panel.Content.sizeDelta.Y < full.Y * 0.2f))
            .AddFrames("and while it is folded, nothing shows outside its rectangle", 1)
            .AddAssert("the clipped body draws nothing", () => Assert.All(
                _fx.Host.Backend.LastFrame!.ItemsOf(panel.Content.gameObject, includeChildren: true),
                item => Assert.True(item.VisibleRect.height <= panel.Content.WorldRect.height + 0.5f)))
            .Run();
    }

    [Fact]
    public void A_tap_on_a_link_opens_exactly_its_id_and_a_tap_beside_it_nothing()
    {
        // The shipped text has no link (no contact to give); the label's opener answers one all the same.
        var panel = Open();
        // The body has to be unfolded before points on it are probed.
        _fx.Wait(0.2f);
        var body = panel.Content.transform.Find("Body")!.gameObject.GetComponent<Text>()!;
        const string id = "https://factormatch.invalid/rules?a=1&b=2";
        body.text = "规则见 <link=\"" + id + "\">这里</link>。\n\n\n\n第二段没有链接。";
        // The frame lets the label take up the new text before it is searched for the link.
        _fx.Host.RunFrame();

        // The link stands in the first line, so the label's centre is a point beside it.
        Tap(CanvasSpace.ToView(body.rectTransform.WorldRect.center));
        Assert.Empty(_opened);

        Tap(PointOnLink(body, id));
        // Comparing the whole list proves one opening only, with the "&" and "=" of the id
        // unchanged.
        Assert.Equal([id], _opened);
    }
}
