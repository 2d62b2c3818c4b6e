using Engine;
using Match3;

namespace FactorMatch.Tests.Screens;

/// <summary>The stage map scenes: each level's best stars, and a press that loads the level straight away.</summary>
public sealed class StageMapTests : IDisposable
{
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
        int[] expected = [2, 3, 3, 0, 1, 0];
        Assert.Equal(6, map.buttons.Length);
        for (var i = 0; i < map.buttons.Length; i++)
        {
            var entry = map.buttons[i];
            Assert.Equal($"Level{i + 1}", entry.playerPrefKey);
            for (var j = 1; j <= 3; j++)
            {
                var star = entry.gameObject.transform.Find($"star{j}")!.gameObject;
                Assert.True(star.activeSelf == (j <= expected[i]), $"{entry.playerPrefKey}: star{j}");
            }
        }

        Assert.Equal(0, Prefs.GetInt("UnlockLevelIndex"));
        _fx.Click(map.buttons[5].gameObject.GetComponent<Button>()!);
        _fx.Host.RunFrame();
        Assert.Equal("Level6", SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(2, "Stage_2", "Level7")]
    [InlineData(5, "Stage_5", "Level25")]
    public void Each_map_holds_its_stages_six_levels(int stage, string scene, string first)
    {
        _fx.Host.LoadScene(scene);
        var map = GameObject.FindFirstObjectByType<LevelSelects>()!;
        Assert.Equal(first, map.buttons[0].playerPrefKey);
        Assert.Equal($"Level{6 * stage}", map.buttons[5].playerPrefKey);
        Assert.Equal((6 * stage).ToString(System.Globalization.CultureInfo.InvariantCulture), map.buttons[5].gameObject.transform.Find("Number")!.gameObject.GetComponent<Text>()!.text);
    }
}
