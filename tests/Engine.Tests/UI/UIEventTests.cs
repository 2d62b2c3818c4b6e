/*
 * Drives the UI with simulated pointer input and checks which objects and handlers receive it.
 * Tests build boxes on a shared canvas, send input through the host and then compare recorded
 * logs, counters or control state. Pointer positions are in view units with y running down, while
 * boxes are placed in canvas units around the view centre with y running up; view (540, 960) is
 * canvas (0, 0). Input sent with PointerDown, PointerMove or PointerUp is flushed before results
 * are read.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UIEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _canvas;

    /// <summary>
    /// Field initialisers run before this constructor, so the host already exists when the canvas
    /// is created.
    /// </summary>
    public UIEventTests()
    {
        _canvas = new GameObject("Canvas", isUI: true);
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_current_event_system_belongs_to_the_current_world()
    {
        var mine = new GameObject("Event System").AddComponent<EventSystem>();
        Assert.Same(mine, EventSystem.current);

        using (new HeadlessHost())
        {
            // The new host's world has no event system, and the one from the outer world must not
            // show through.
            Assert.Null(EventSystem.current);
        }
    }

    /// <summary>
    /// Logs pointer events with the name of the object it sits on, so a test can check both the
    /// order and which object heard an event that bubbled up from a child.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerEnter(PointerEventData eventData) => Log.Add($"enter {name}");

        public void OnPointerExit(PointerEventData eventData) => Log.Add($"exit {name}");

        public void OnPointerClick(PointerEventData eventData) => Log.Add($"click {name}");
    }

    private sealed class DestroysOnClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => Destroy(gameObject);
    }

    [Fact]
    public void A_handler_that_destroys_its_object_leaves_the_other_handlers_unheard()
    {
        var box = Box("Closer", Vector2.Zero, new Vector2(200f, 100f));
        box.AddComponent<DestroysOnClick>();
        // Added after the destroying component, so that one handles the click first and this one
        // must then hear nothing.
        var after = box.AddComponent<Recorder>();
        Click(new Vector2(540f, 960f));
        Assert.DoesNotContain("click Closer", after.Log);
        Assert.False(box.IsAlive);
    }

    /// <summary>
    /// Counts presses that reach an object in the world rather than the UI.
    /// </summary>
    private sealed class WorldTarget : Component, IPointerPressedHandler
    {
        public int Presses;

        public void OnPointerPressed() => Presses++;
    }

    /// <summary>A UI object with an image at a canvas position; its view centre is canvas (x, -y) + view centre.</summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, Transform? parent = null)
        => UIBox.Under(parent ?? _canvas.transform, name, at, size);

    /// <summary>
    /// Presses and releases at one view point, then flushes, so the handlers have run by the time
    /// it returns.
    /// </summary>
    private void Click(Vector2 view)
    {
        _host.PointerDown(view);
        _host.PointerUp(view);
        _host.FlushInput();
    }

    [Fact]
    public void View_and_canvas_points_map_through_the_view_centre_with_y_flipped()
    {
        Assert.Equal(new Vector2(-540f, 960f), CanvasSpace.FromView(Vector2.Zero));
        // View (640, 1160) is 100 right of and 200 below the centre, hence canvas (100, -200).
        Assert.Equal(new Vector2(100f, -200f), CanvasSpace.FromView(new Vector2(640f, 1160f)));
        Assert.Equal(new Vector2(1080f, 1920f), CanvasSpace.ToView(new Vector2(540f, -960f)));
        var box = Box("B", new Vector2(100f, 200f), new Vector2(50f, 50f));
        // The rectangle's x and y are its lowest corner: the centre (100, 200) less half the size.
        Assert.Equal(new RectF(75f, 175f, 50f, 50f), box.rectTransform.WorldRect);
        // Canvas (100, 200) is view (540 + 100, 960 - 200).
        Assert.Same(box, _host.World.UIEvents!.Raycast(CanvasSpace.FromView(new Vector2(640f, 760f))));
    }

    private sealed class PressLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Log.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Log.Add("click");
    }

    [Fact]
    public void A_click_inside_one_frame_sends_down_up_and_one_click_as_a_held_click_does()
    {
        var box = Box("Button", Vector2.Zero, new Vector2(200f, 100f));
        var button = box.AddComponent<Button>();
        var log = box.AddComponent<PressLog>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var centre = new Vector2(540f, 960f);

        _host.Tap(centre);
        Assert.Equal(["down", "up", "click"], log.Log);
        Assert.Equal(1, clicks);
        Assert.Null(_host.World.UIEvents!.Pressed);
        // Further frames must not send the finished click again.
        _host.RunFrames(2);
        Assert.Equal(1, clicks);

        log.Log.Clear();
        _host.PointerDown(centre);
        _host.FlushInput();
        // While the press is held, frames pass without a repeated down or an early click. The
        // click comes with the release.
        _host.RunFrames(3);
        Assert.Equal(["down"], log.Log);
        Assert.Equal(1, clicks);
        _host.PointerUp(centre);
        _host.FlushInput();
        Assert.Equal(["down", "up", "click"], log.Log);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_clicks_only_while_it_and_its_groups_are_interactable()
    {
        var group = Box("Group", Vector2.Zero, new Vector2(400f, 400f)).AddComponent<CanvasGroup>();
        var button = Box("Button", Vector2.Zero, new Vector2(200f, 100f), group.transform).AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var centre = new Vector2(540f, 960f);

        Click(centre);
        Assert.Equal(1, clicks);
        // The first click below is blocked by the button's own flag and the second by the group's
        // alone, so the count stays at 1 through both.
        button.interactable = false;
        Click(centre);
        button.interactable = true;
        group.interactable = false;
        Click(centre);
        Assert.Equal(1, clicks);

        group.interactable = true;
        _host.PointerDown(centre);
        // The release is at canvas y 860, far outside the button, so the press does not become a
        // click.
        _host.PointerUp(new Vector2(540f, 100f));
        _host.FlushInput();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_tints_its_image_on_hover_and_press()
    {
        var button = Box("Button", Vector2.Zero, new Vector2(200f, 100f)).AddComponent<Button>();
        var image = button.GetComponent<Image>()!;
        // Hovering comes first, so the press must then replace the highlight colour.
        _host.PointerMove(new Vector2(540f, 960f));
        _host.FlushInput();
        Assert.Equal(button.highlightedColor, image.tint);
        _host.PointerDown(new Vector2(540f, 960f));
        _host.FlushInput();
        Assert.Equal(button.pressedColor, image.tint);
    }

    [Fact]
    public void Enter_exit_and_click_bubble_to_the_nearest_handler_and_topmost_canvas_wins()
    {
        var parent = Box("Parent", Vector2.Zero, new Vector2(600f, 600f));
        var recorder = parent.AddComponent<Recorder>();
        // The child has no handlers, so events that hit it go up to Parent.
        Box("Child", new Vector2(0f, 0f), new Vector2(100f, 100f), parent.transform);
        var other = Box("Other", new Vector2(0f, 500f), new Vector2(100f, 100f)).AddComponent<Recorder>();

        _host.PointerMove(new Vector2(540f, 960f));
        // Canvas x 200 is off the child but still inside Parent, which reaches to 300. Parent must
        // log neither an exit nor a second enter.
        _host.PointerMove(new Vector2(540f + 200f, 960f));
        Click(new Vector2(540f, 960f));
        // Canvas y 500 is above Parent's top edge at 300 and in the middle of Other.
        _host.PointerMove(new Vector2(540f, 460f));
        _host.FlushInput();
        Assert.Equal(["enter Parent", "click Parent", "exit Parent"], recorder.Log);
        Assert.Equal(["enter Other"], other.Log);

        var overlay = new GameObject("Overlay", isUI: true);
        // The higher sorting order puts this canvas in front of the shared one, so its full-view
        // cover takes the click.
        overlay.AddComponent<Canvas>().sortingOrder = 5;
        var cover = Box("Cover", Vector2.Zero, new Vector2(1080f, 1920f), overlay.transform).AddComponent<Recorder>();
        Click(new Vector2(540f, 960f));
        Assert.Contains("click Cover", cover.Log);
        // The first three entries were checked above, and one of them is the earlier click.
        Assert.DoesNotContain("click Parent", recorder.Log.Skip(3));

        // The cover stays in place but no longer blocks the pointer, so the click falls through to
        // Parent for the second time.
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Click(new Vector2(540f, 960f));
        Assert.Equal(2, recorder.Log.Count(l => l == "click Parent"));
    }

    [Fact]
    public void A_clip_hides_its_branch_from_the_pointer_outside_it_and_nested_clips_intersect()
    {
        // A dialog folded shut: its button lies where the dialog will unfold to.
        var dialog = Box("Dialog", Vector2.Zero, new Vector2(600f, 0f));
        // With its own image out of the hit test, the dialog affects the result just through its
        // clip.
        dialog.GetComponent<Image>()!.raycastTarget = false;
        dialog.AddComponent<RectClip>();
        var button = Box("Confirm", new Vector2(0f, -100f), new Vector2(200f, 100f), dialog.transform).AddComponent<Recorder>();
        // The view point of the button's centre: canvas y -100 is view y 960 + 100.
        var below = new Vector2(540f, 1060f);
        Click(below);
        Assert.DoesNotContain("click Confirm", button.Log);

        // The dialog now spans canvas y -200 to 200, which takes in the button at -150 to -50.
        dialog.rectTransform.sizeDelta = new Vector2(600f, 400f);
        Click(below);
        Assert.Contains("click Confirm", button.Log);

        // An inner clip that covers only the dialog's upper half: the button, in the lower half, is cut off.
        var inner = Box("Upper", new Vector2(0f, 100f), new Vector2(600f, 200f), dialog.transform);
        inner.GetComponent<Image>()!.raycastTarget = false;
        inner.AddComponent<RectClip>();
        // Keeping the world position leaves the button under the same pointer position, so the
        // inner clip, spanning y 0 to 200, is what cuts it off.
        button.transform.SetParent(inner.transform, worldPositionStays: true);
        button.Log.Clear();
        Click(below);
        Assert.DoesNotContain("click Confirm", button.Log);
        // A disabled clip no longer cuts anything, while the dialog's own clip still contains the
        // button.
        inner.GetComponent<RectClip>()!.enabled = false;
        Click(below);
        Assert.Contains("click Confirm", button.Log);
    }

    [Fact]
    public void Slider_press_and_drag_set_whole_number_values()
    {
        var obj = Box("Slider", Vector2.Zero, new Vector2(1000f, 40f));
        // The fill has no size of its own; the slider shows its value by moving the fill's right
        // anchor.
        var fill = Box("Fill", Vector2.Zero, Vector2.Zero, obj.transform);
        var slider = obj.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        slider.fillRect = fill.rectTransform;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The slider is 1000 wide and starts at view x 40. A press 330 along it is 3.3 of 10,
        // rounded to 3, and 880 along is 8.8, rounded to 9.
        _host.PointerDown(new Vector2(40f + 330f, 960f));
        _host.PointerMove(new Vector2(40f + 880f, 960f));
        // Past the end (and out of the view) still drags to the end.
        _host.PointerMove(new Vector2(2000f, 960f));
        _host.PointerUp(new Vector2(2000f, 960f));
        _host.FlushInput();

        // The release repeats the last position and must not report 10 again.
        Assert.Equal([3f, 9f, 10f], seen);
        Assert.Equal(1f, fill.rectTransform.anchorMax.X, 3);
        // Values set from code are held to the range as well, so -42 becomes the minimum and the
        // fill shrinks to nothing.
        slider.value = -42f;
        Assert.Equal(0f, slider.value);
        Assert.Equal(0f, fill.rectTransform.anchorMax.X);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic_only_when_on()
    {
        var obj = Box("Toggle", Vector2.Zero, new Vector2(100f, 100f));
        var check = Box("Check", Vector2.Zero, new Vector2(50f, 50f), obj.transform).GetComponent<Image>()!;
        check.raycastTarget = false;
        var toggle = obj.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        Click(new Vector2(540f, 960f));
        // The toggle starts out on, so the first click turns it off.
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Click(new Vector2(540f, 960f));
        Assert.Equal([false, true], seen);
        Assert.True(check.enabled);
    }

    [Fact]
    public void A_press_caught_by_the_UI_does_not_reach_the_world_beneath()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var tile = new GameObject("Tile");
        // The tile lies at the world origin, beneath the view centre where the test clicks.
        tile.AddComponent<BoxCollider2D>().size = new Vector2(4f, 4f);
        var target = tile.AddComponent<WorldTarget>();
        var panel = Box("Panel", Vector2.Zero, new Vector2(100f, 100f));

        // The panel covers the clicked point, so neither way of pressing may reach the tile.
        Click(new Vector2(540f, 960f));
        _host.Tap(new Vector2(540f, 960f));
        Assert.Equal(0, target.Presses);
        // The panel is still drawn but no longer catches the pointer. Click and Tap then each add
        // one press.
        panel.GetComponent<Image>()!.raycastTarget = false;
        Click(new Vector2(540f, 960f));
        Assert.Equal(1, target.Presses);
        _host.Tap(new Vector2(540f, 960f));
        Assert.Equal(2, target.Presses);
    }

    [Fact]
    public void Text_finds_the_link_under_a_point_and_wraps_inside_its_rect()
    {
        var obj = new GameObject("Text", isUI: true);
        obj.transform.SetParent(_canvas.transform, worldPositionStays: false);
        obj.rectTransform.sizeDelta = new Vector2(400f, 400f);
        var text = obj.AddComponent<Text>();
        text.fontSize = 40f;
        text.text = "see <color=#FF0000>the</color> <link=\"rules\">rules</link> of 因数三消 today";
        // Top-left of the rect sits at view (340, 760); the first line is "see the rules " (approximate metrics).
        var lineY = 760f + 20f;
        // In ems, "see", a space, "the" and another space take 3.9, so the link starts 156 units
        // in and runs to 266. The extra em and the 10 added below put the point at 206, inside the
        // word.
        var rulesX = 340f + ((0.55f * 3) + 0.3f + (0.55f * 3) + 0.3f + 1f) * 40f;
        Assert.Equal("rules", text.FindLinkAt(new Vector2(rulesX + 10f, lineY)));
        // Five units in is the word "see", which is plain text.
        Assert.Null(text.FindLinkAt(new Vector2(345f, lineY)));
        var layout = text.Layout();
        Assert.True(layout.Position(layout.Count - 1).Y > 0f, "long text wrapped onto a later line");
        // A space at the end of a line may hang over the edge; other characters must end within
        // 400, give or take rounding.
        Assert.All(Enumerable.Range(0, layout.Count), i => Assert.True(layout.Position(i).X + layout.Advance(i) <= 400.01f || layout.Codepoint(i) == ' '));
        // Counted without the tags, index 4 is the first letter of the coloured word.
        Assert.Equal(1f, layout.RunColor(4).r);
    }
}
