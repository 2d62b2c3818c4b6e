using System.Text.Json.Nodes;
using Engine;
using FactorMatch.Tests.Screens;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Levels;

/// <summary>
/// A level added the way content/README.md tells a designer to, by data alone, in a copy of the
/// game's content: a scene, its line in the scene list and its row in the stage table (and for a new
/// stage, the stage's row and its map scene). The stage screen lists it, it plays to its end, and its
/// map shows the stars it earned.
/// </summary>
public sealed class NewLevelTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "fm-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_content, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private const string Level31 = """
        {
          "roots": [
            {
              "name": "Level",
              "template": "Assets/04.Prefabs/Level/LevelMoves.prefab",
              "override": {
                "LevelMoves": { "numMoves": 4, "targetScore": 30, "score1Star": 30, "score2Star": 60, "score3Star": 90 },
                "Board:GameGrid": { "xDim": 6, "yDim": 6 }
              }
            }
          ]
        }
        """;

    private void AddLevel31(bool onNewStage)
    {
        ContentWithout(_content, "none");
        File.WriteAllText(Path.Combine(_content, "Scenes", "Level31.scene"), Level31);
        var list = Edit("Scenes/SceneList.json");
        list["scenes"]!.AsArray().Add("Level31");
        var table = Edit(StageTable.Key);
        var stages = table["stages"]!.AsArray();
        var row = new JsonObject { ["level"] = 31, ["map"] = new JsonArray(-230, 520) };
        if (onNewStage)
        {
            stages.Add(new JsonObject { ["name"] = "研究生", ["levels"] = new JsonArray(row) });
            list["scenes"]!.AsArray().Add("Stage_6");
            File.WriteAllText(Path.Combine(_content, "Scenes", "Stage_6.scene"),
                """{ "roots": [ { "template": "Assets/04.Prefabs/Level/StageMap.prefab", "row": { "table": "Levels/Stages.json", "path": "stages/5" } } ] }""");
        }
        else
        {
            stages[^1]!["levels"]!.AsArray().Add(row);
        }
        Save("Scenes/SceneList.json", list);
        Save(StageTable.Key, table);
    }

    private JsonObject Edit(string key) => JsonNode.Parse(File.ReadAllText(Path.Combine(_content, key)))!.AsObject();

    private void Save(string key, JsonObject json) => File.WriteAllText(Path.Combine(_content, key), json.ToJsonString());

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 6)]
    public void Level_31_added_by_data_alone_is_listed_on_its_stage_plays_to_its_end_and_shows_its_stars(bool onNewStage, int stage)
    {
        AddLevel31(onNewStage);
        Assert.Equal(31, StageTable.Load(_content).LevelCount);
        using var fx = new ScreenFixture(_content);
        Prefs.SetInt(Level.UnlockLevelIndexKey, 30);

        // The stage screen has its button, open, on the stage it was added to.
        fx.Host.LoadScene("Main");
        fx.PushAndWait(PanelKeys.StageSelect, null, true);
        fx.Wait(0.3f);
        var panel = Top<SelectStagePanel>();
        var buttons = panel.levelSelectPanel.allGrandchildren;
        Assert.Equal(31, buttons.Count);
        var button = buttons[^1];
        Assert.Equal(($"Stage{stage}", "31"), (button.transform.parent!.gameObject.name, button.transform.GetChild(0).gameObject.GetComponent<Text>()!.text));
        for (var i = 1; i < stage; i++)
        {
            fx.Click(ButtonAt(panel, "Next"));
        }
        Assert.True(panel.stageObjects[stage - 1].activeSelf, $"stage {stage} can be browsed to");
        fx.Wait(0.3f);
        fx.Click(button.GetComponent<Button>()!);
        fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel, what: "the battle overlay over Level31");
        Assert.Equal("Level31", SceneManager.GetActiveScene().name);

        // Played to its end: each move the first swap that matches, as a player would.
        var level = GameObject.FindFirstObjectByType<Level>()!;
        var grid = level.gameGrid;
        var swaps = new List<MatchingSwap>();
        var moves = 0;
        while (!grid.IsGameOver)
        {
            fx.Host.RunUntil(() => !grid.IsFilling, 3000, what: "Level31: the fill");
            Assert.True(grid.GetMatchingSwaps(swaps) > 0, "Level31: a board with no swap that matches");
            grid.PressPiece(swaps[0].piece1);
            grid.EnterPiece(swaps[0].piece2);
            grid.ReleasePiece();
            moves++;
            Assert.True(moves <= 4, "Level31 did not end on its last move");
        }
        fx.Wait(3f);
        Assert.True(level.CurrentScore >= 30, $"Level31 scored {level.CurrentScore} in four matching swaps");
        var stars = Prefs.GetInt("Level31", 0);
        Assert.InRange(stars, 1, 3);
        // A win on the last level unlocks nothing past it.
        Assert.Equal(30, Prefs.GetInt(Level.UnlockLevelIndexKey, 0));

        // Its stage's map holds its node, with the stars it earned.
        fx.Host.LoadScene($"Stage_{stage}");
        fx.Host.RunFrame();
        var map = GameObject.FindFirstObjectByType<LevelSelects>()!;
        var node = map.buttons[^1];
        Assert.Equal("Level31", node.playerPrefKey);
        Assert.Equal([true, stars >= 2, stars >= 3], new[] { 1, 2, 3 }.Select(j => node.gameObject.transform.Find($"star{j}")!.gameObject.activeSelf));
        fx.Click(node.gameObject.GetComponent<Button>()!);
        fx.Host.RunFrame();
        Assert.Equal("Level31", SceneManager.GetActiveScene().name);
    }
}
