/*
 * Loads the Stage_N scenes and compares their LevelSelects buttons with the stage table and with
 * the stars held in preferences. The table provides the expected names, numbers and order, so the
 * tests follow it when levels are added. Preferences are written before the scene loads, so the
 * map finds them when it sets up its stars.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Screens;

/// <summary>The stage map scenes: each stage's levels from the stage table, their best stars, and a press that loads the level straight away.</summary>
public sealed class StageMapTests : IDisposable
{
    /// <summary>
    /// Static because Stages() needs it to list the theory cases, before a test instance and its
    /// fixture exist.
    /// </summary>
    private static readonly StageTable s_table = StageTable.Load();

    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_map_shows_each_levels_best_stars_and_loads_a_level_whatever_the_unlock_progress()
    {
        (string key, int stored)[] stored = [("Level1", 2), ("Level2", 3), ("Level3", 7), ("Level4", -1), ("Level5", 1)];
        foreach (var (key, value) in stored)
        {
            Prefs.SetInt(key, value);
        }
        _fx.Host.LoadScene("Stage_1");
        _fx.Host.RunFrame();
        var map = GameObject.FindFirstObjectByType<LevelSelects>()!;
        // Stored values are limited to 0 to 3, so 7 becomes 3 and -1 becomes 0; levels without a
        // stored value show 0. The first stage needs at least five levels, or Repeat throws on a
        // negative count.
        var expected = new[] { 2, 3, 3, 0, 1 }.Concat(Enumerable.Repeat(0, s_table.Stages[0].Levels.Count - 5)).ToArray();
        Assert.Equal(expected.Length, map.buttons.Length);
        for (var i = 0; i < map.buttons.Length; i++)
        {
            var entry = map.buttons[i];
            Assert.Equal($"Level{i + 1}", entry.playerPrefKey);
            for (var j = 1; j <= 3; j++)
            {
                var star = entry.gameObject.transform.Find($"star{j}")!.gameObject;
                // Stars light from the left: a result of 2 turns on star1 and star2 and leaves
                // star3 off.
                Assert.True(star.activeSelf == (j <= expected[i]), $"{entry.playerPrefKey}: star{j}");
            }
        }

        // Pins the progress at its lowest before pressing the last level, so the load that follows
        // cannot be owed to an unlock.
        Assert.Equal(0, Prefs.GetInt("UnlockLevelIndex"));
        _fx.Click(map.buttons[^1].gameObject.GetComponent<Button>()!);
        _fx.Host.RunFrame();
        Assert.Equal(StageTable.SceneOf(s_table.Stages[0].Levels[^1]), SceneManager.GetActiveScene().name);
    }

    public static TheoryData<int> Stages()
    {
        var data = new TheoryData<int>();
        // Stages are numbered from 1 to match the scene names, so the test subtracts 1 to index
        // the table.
        for (var stage = 1; stage <= s_table.Stages.Count; stage++)
        {
            data.Add(stage);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_map_holds_its_stages_levels_at_their_places_joined_by_its_trail(int stage)
    {
        _fx.Host.LoadScene($"Stage_{stage}");
        var map = GameObject.FindFirstObjectByType<LevelSelects>()!;
        var levels = s_table.Stages[stage - 1].Levels;
        Assert.Equal(s_table.Stages[stage - 1].Name, map.transform.parent!.Find("Title")!.gameObject.GetComponent<Text>()!.text);
        // Compares sequences, so a button missing, extra or out of order fails before the loop
        // below looks inside each one.
        Assert.Equal(levels.Select(StageTable.SceneOf), map.buttons.Select(b => b.playerPrefKey));
        for (var i = 0; i < levels.Count; i++)
        {
            var node = map.buttons[i].gameObject;
            Assert.Equal(StageTable.SceneOf(levels[i]), node.name);
            Assert.Equal(levels[i].ToString(System.Globalization.CultureInfo.InvariantCulture), node.transform.Find("Number")!.gameObject.GetComponent<Text>()!.text);
        }
        var trail = map.GetComponentInChildren<DottedPath>()!;
        // The trail must hold the buttons' own transforms in level order, so that it runs from
        // each level to the next.
        Assert.Equal(map.buttons.Select(b => b.gameObject.rectTransform), trail.points);
    }

    [Fact]
    public void Earned_stars_fill_their_own_places_over_empty_ones()
    {
        Prefs.SetInt("Level1", 1);
        _fx.Host.LoadScene("Stage_1");
        _fx.Host.RunFrame();
        var node = GameObject.FindFirstObjectByType<LevelSelects>()!.buttons[0].gameObject;
        var drawn = _fx.Host.Backend.LastFrame!.ItemsOf(node, includeChildren: true);
        var stars = drawn.Where(d => d.SpriteName == "Star").Select(d => d.Rect).ToList();
        var slots = drawn.Where(d => d.SpriteName == "StarEmpty").Select(d => d.Rect).ToList();
        Assert.Equal(3, slots.Count);
        var star = Assert.Single(stars);
        // One earned star must cover the first slot exactly, not the middle one or a place of its
        // own.
        Assert.Equal(slots[0], star);
        // Items later in the frame's list draw over earlier ones, so the star's index has to be
        // the higher.
        Assert.True(drawn.FindIndex(d => d.SpriteName == "Star") > drawn.FindIndex(d => d.SpriteName == "StarEmpty"), "the earned star draws over its slot");
    }
}
