/*
 * Opens the stage screen in a headless game and checks what it stores, shows, draws and loads.
 * OpenStageScreen loads "Main", pushes the panel and waits until it has settled; the tests then
 * click its buttons and read the panel, the drawn frame or the active scene. Progress is the
 * preference "UnlockLevelIndex", which the panel takes up when it opens, so a test writes it
 * before the opening it is meant for. The stage table is shared and only read, while the fixture
 * belongs to a single test, because xUnit makes a new instance of the class for each case.
 */
using Engine;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The stage screen with a level button for every level of the stage table, on the game's own templates and scenes.</summary>
public sealed class StageSelectTests : IDisposable
{
    private static readonly StageTable s_table = StageTable.Load();

    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Loading "Main" first gives the push a manager to work with. The 0.3 s wait lets the slide
    /// and fade end, so callers get a panel with its buttons at rest. It can be called again later
    /// in a test, which then starts from a fresh "Main".
    /// </summary>
    private SelectStagePanel OpenStageScreen()
    {
        _fx.Host.LoadScene("Main");
        _fx.PushAndWait(PanelKeys.StageSelect, null, true);
        _fx.Wait(0.3f);
        return Top<SelectStagePanel>();
    }

    // The stored progress and how many buttons open from the first.
    public static TheoryData<int?, int> Progress()
    {
        // A stored value n opens n + 1 buttons, held between 1 and the number of levels: 4 opens
        // 5, while 1000 opens all of them. Null stands for a preference that was not written, and
        // -1 and int.MinValue show that a negative value still leaves level 1 open.
        var all = s_table.LevelCount;
        return new() { { null, 1 }, { 4, 5 }, { all - 1, all }, { all, all }, { 1000, all }, { -1, 1 }, { int.MinValue, 1 } };
    }

    [Theory]
    [MemberData(nameof(Progress))]
    public void Level_buttons_are_numbered_across_stages_and_open_by_the_stored_progress(int? stored, int open)
    {
        // With null the key stays unwritten, so the screen has to use its own default. The write
        // must come before the opening, which is when the buttons take their state.
        if (stored is { } value)
        {
            Prefs.SetInt("UnlockLevelIndex", value);
        }
        var buttons = OpenStageScreen().levelSelectPanel.allGrandchildren;
        Assert.Equal(s_table.LevelCount, buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            // The index counts from 0 and the level from 1, so with open = 5 the indices 0 to 4
            // are open, which are levels 1 to 5.
            var isOpen = i < open;
            // The parent's name must be "Stage" followed by a number, as the text after those five
            // letters is parsed: a button under "Stage2" has to be a level that the table puts in
            // stage 2. StageOf takes the level number, hence i + 1.
            Assert.Equal(s_table.StageOf(i + 1), int.Parse(button.transform.parent!.gameObject.name["Stage".Length..], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(NumberOf(i), button.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
            Assert.True(isOpen == button.GetComponent<Button>()!.interactable, $"level {i + 1}: interactable should be {isOpen}");
            // Child 0 is the open look with the number and child 1 the locked look. Exactly one
            // may be active: testing child 0 alone would let a button through that shows both.
            Assert.True(isOpen == button.transform.GetChild(0).gameObject.activeSelf && isOpen != button.transform.GetChild(1).gameObject.activeSelf,
                $"level {i + 1} should show its {(isOpen ? "open" : "locked")} look");
        }
    }

    [Fact]
    public void The_frame_draws_a_lock_on_every_locked_button_of_the_stage_shown_and_the_number_on_open_ones()
    {
        // Stored 2 opens levels 1 to 3, which are the indices below 3 in the expectation further
        // down.
        Prefs.SetInt("UnlockLevelIndex", 2);
        var buttons = OpenStageScreen().levelSelectPanel.allGrandchildren;
        // The checks below read what was drawn, not the object states, so one more frame is run
        // with the panel at rest.
        _fx.Host.RunFrame();
        var frame = _fx.Host.Backend.LastFrame!;
        for (var i = 0; i < buttons.Count; i++)
        {
            var drawn = frame.ItemsOf(buttons[i], includeChildren: true);
            var lockDrawn = drawn.Any(d => d.SpriteName == "Lock");
            var numberDrawn = drawn.Any(d => d.Kind == DrawKind.Glyphs && d.Text == NumberOf(i));
            // The pair is (lock, number). Only the first stage is on show, so buttons of later
            // stages must draw neither. Within it, index 2 expects (false, true) and index 3
            // expects (true, false).
            var expected = i < s_table.Stages[0].Levels.Count ? (i >= 3, i < 3) : (false, false);
            Assert.True(expected == (lockDrawn, numberDrawn), $"level {i + 1}: lock drawn {lockDrawn}, number drawn {numberDrawn}");
        }
    }

    private static string NumberOf(int index) => (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Browsing_stops_at_the_first_and_the_last_stage()
    {
        var panel = OpenStageScreen();
        var names = s_table.Stages.Select(s => s.Name).ToArray();
        var last = names.Length;
        var stageName = panel.transform.Find("StageName")!.gameObject.GetComponent<Text>()!;
        // Stage numbers count from 1 and the arrays from 0, so stage 2 goes with names[1] and
        // stageObjects[1]. The number, the name label and the one active stage object are checked
        // together because a click has to move all three.
        void AssertStage(int stage, string why)
        {
            Assert.True(stage == panel.m_CurrentSelectStage, $"{why}: stage {panel.m_CurrentSelectStage}, {stage} expected");
            Assert.Equal(names[stage - 1], stageName.text);
            for (var k = 0; k < panel.stageObjects.Length; k++)
            {
                Assert.True(panel.stageObjects[k].activeSelf == (k == stage - 1), $"{why}: stage object {k + 1}");
            }
        }
        AssertStage(1, "as the template starts");
        _fx.Click(ButtonAt(panel, "Previous"));
        AssertStage(1, "previous on the first stage");
        for (var stage = 2; stage <= last; stage++)
        {
            _fx.Click(ButtonAt(panel, "Next"));
            AssertStage(stage, "next");
        }
        // One click more than there are stages must neither wrap round nor run past the end.
        _fx.Click(ButtonAt(panel, "Next"));
        AssertStage(last, "next on the last stage");
        // A single step back has to land on last - 1. If the surplus click had been counted, this
        // one would only bring the panel back to the last stage.
        _fx.Click(ButtonAt(panel, "Previous"));
        AssertStage(last - 1, "previous");
    }

    [Fact]
    public void Every_opening_slides_the_buttons_back_to_their_resting_places_and_refreshes_the_levels()
    {
        var panel = OpenStageScreen();
        // These are resting places because OpenStageScreen has already waited out the slide. The
        // order of the names matters: rest[3] below is "Enter".
        var rest = new[] { "Return", "Previous", "Next", "Enter" }.Select(n => ButtonAt(panel, n).gameObject.rectTransform.anchoredPosition).ToArray();
        // Another panel takes the top in between, so that the next push is a second opening. The
        // progress is changed only after the panel exists, which shows that the levels are
        // refreshed on opening and not just on creation.
        _fx.PushAndWait(PanelKeys.Message, new Arg_MessagePanel("", true, null, null), true);
        Prefs.SetInt("UnlockLevelIndex", 2);
        _fx.PushAndWait(PanelKeys.StageSelect, null, true);
        var enter = ButtonAt(panel, "Enter").gameObject.rectTransform;
        // No time has passed since the push, so the panel is still at the start of its slide:
        // "Enter" is 100 units below its place and the panel is transparent.
        Assert.Equal(rest[3].Y - 100f, enter.anchoredPosition.Y, 3);
        Assert.Equal(0f, panel.CanvasGroup.alpha);
        _fx.Wait(0.3f);
        // Compared without a tolerance, since a slide that ended slightly off would add up over
        // repeated openings.
        Assert.Equal(rest, new[] { "Return", "Previous", "Next", "Enter" }.Select(n => ButtonAt(panel, n).gameObject.rectTransform.anchoredPosition).ToArray());
        Assert.Equal(1f, panel.CanvasGroup.alpha);
        Assert.Equal(2, panel.levelSelectPanel.unlockLevelIndex);
        // Index 2 is level 3, the highest level that a stored 2 opens.
        Assert.True(panel.levelSelectPanel.allGrandchildren[2].GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Enter_loads_the_stage_map_then_the_battle_overlay_and_an_open_level_loads_its_scene()
    {
        var panel = OpenStageScreen();
        // Two steps from stage 1 select stage 3, which is why the scene expected below is
        // "Stage_3".
        _fx.Click(ButtonAt(panel, "Next"));
        _fx.Click(ButtonAt(panel, "Next"));
        _fx.Click(ButtonAt(panel, "Enter"));
        _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, what: "the battle overlay over Stage_3");
        Assert.Equal("Stage_3", SceneManager.GetActiveScene().name);
        // A count of 1 means that the stage screen has left the stack and the overlay stands
        // alone.
        Assert.Equal(1, Manager.StackCount);

        // Stored 6 opens levels 1 to 7, so the button at index 6, level 7, is just within reach.
        Prefs.SetInt("UnlockLevelIndex", 6);
        panel = OpenStageScreen();
        // The chosen stage outlives the scene loads: the screen opens at stage 3 again and not at
        // 1, and one "Previous" then leads to stage 2.
        Assert.Equal(3, panel.m_CurrentSelectStage);
        _fx.Click(ButtonAt(panel, "Previous"));
        _fx.Wait(0.3f);
        _fx.Click(panel.levelSelectPanel.allGrandchildren[6].GetComponent<Button>()!);
        _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, what: "the battle overlay over Level7");
        Assert.Equal("Level7", SceneManager.GetActiveScene().name);
        Assert.Equal(1, Manager.StackCount);
    }

    [Fact]
    public void A_level_chosen_during_the_return_fade_leaves_no_load_behind_and_the_next_level_loads()
    {
        var panel = OpenStageScreen();
        _fx.Click(ButtonAt(panel, "Return"));
        // This click comes straight after "Return", while the screen is still fading out.
        _fx.Click(panel.levelSelectPanel.allGrandchildren[0].GetComponent<Button>()!);
        // The pattern covers both panels, and the IsOpening condition applies to either. The
        // further second gives a load left behind time to show itself before the title is required
        // on top.
        _fx.Host.RunUntilLoaded(() => Manager.Top is TitlePanel or BattlePanel && !Manager.IsOpening, what: "the title or the level");
        _fx.Wait(1f);

        _fx.Click(ButtonAt(Top<TitlePanel>(), "ButtonList/Start"));
        _fx.Host.RunUntilLoaded(() => Manager.Top is SelectStagePanel && !Manager.IsOpening, what: "the stage screen");
        _fx.Wait(0.3f);
        _fx.Click(Top<SelectStagePanel>().levelSelectPanel.allGrandchildren[0].GetComponent<Button>()!);
        // The frame limit turns a load that never finishes into a failure.
        _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, maxFrames: 600, what: "Level1 behind the loader");
        Assert.Equal("Level1", SceneManager.GetActiveScene().name);
        Assert.Equal(1, Manager.StackCount);
    }

    [Fact]
    public void A_refresh_keeps_one_click_listener_per_level_button()
    {
        var panel = OpenStageScreen();
        var levels = panel.levelSelectPanel;
        // The count after opening is the yardstick, not a fixed 1, so listeners from other
        // components on the button do not disturb the test.
        var first = levels.allGrandchildren[0].GetComponent<Button>()!.onClick.ListenerCount;
        levels.RefreshLevels();
        levels.RefreshLevels();
        Assert.Equal(first, levels.allGrandchildren[0].GetComponent<Button>()!.onClick.ListenerCount);
    }
}
