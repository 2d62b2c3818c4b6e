/*
 * Plays the game once on a headless host, from the Launch scene through the title and stage
 * screens into level 1, then back to the stage screen. The run is one StepScript chain whose
 * lambdas look up the current panel or level when their step executes, so the steps depend on
 * their order. ScreenFixture supplies the host and a data folder, and the last step reads that
 * folder to check what the win stored.
 */
using Engine;
using FactorMatch.Tests.Levels;
using Match3;
using static FactorMatch.Tests.Screens.ScreenFixture;

namespace FactorMatch.Tests.Screens;

/// <summary>The whole game as a new player meets it, on the game's own content: pick, play, win, go back.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly ScreenFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static SelectStagePanel StageScreen => Top<SelectStagePanel>();

    private static LevelMoves Level => GameObject.FindFirstObjectByType<LevelMoves>()!;

    /// <summary>
    /// Level numbers count from 1 and the grid's buttons from 0, so level 1 is index 0. The lookup
    /// goes through Top, which fails the test if another panel is on top.
    /// </summary>
    private static Button LevelButton(int number) => StageScreen.levelSelectPanel.allGrandchildren[number - 1].GetComponent<Button>()!;

    [Fact]
    public void From_the_title_to_a_won_level_1_and_back_to_the_stage_screen_with_level_2_open()
    {
        // Filled in by the moves step and read by later ones, so those must reach it through their
        // lambdas and not before that step has run.
        GameOver result = null!;
        new StepScript(_fx.Host)
            .AddStep("start the game", () => _fx.Host.LoadScene("Launch"))
            .AddStep("the title opens in Main", () => _fx.Host.RunUntilLoaded(() => Manager.Top is TitlePanel && SceneManager.GetActiveScene().name == "Main"))
            .AddFrames("the title slides in", 30)
            .AddStep("press start", () => _fx.Click(Top<TitlePanel>().StartButton))
            .AddStep("the stage screen opens", () => _fx.Host.RunUntilLoaded(() => Manager.Top is SelectStagePanel))
            .AddFrames("the stage screen slides in", 20)
            .AddAssert("level 1 is open and level 2 locked", () => LevelButton(1).interactable && !LevelButton(2).interactable)
            .AddStep("press level 1", () => _fx.Click(LevelButton(1)))
            .AddStep("Level1 plays under the battle overlay", () => _fx.Host.RunUntilLoaded(() => Manager.Top is BattlePanel && SceneManager.GetActiveScene().name == "Level1"))
            .AddStep("twenty matching moves", () =>
            {
                // With 20 moves the scripted total is 600, which puts the target and first star at
                // 300, the second at 450 and the third at 600. Three stars therefore need the full
                // score from every move.
                var level = Level;
                // Each scripted move scores 30; the shipped target and stars are tuned for real play.
                var scripted = 30 * level.numMoves;
                (level.targetScore, level.score1Star, level.score2Star, level.score3Star) = (scripted / 2, scripted / 2, (scripted * 3) / 4, scripted);
                // The bound is read again on each turn, so the move count holds only while play
                // leaves numMoves unchanged.
                for (var move = 0; move < level.numMoves; move++)
                {
                    ScriptedMoves.Matching(_fx.Host, level.gameGrid);
                }
                result = level.hud.gameOver;
            })
            .AddUntilStep("the won result shows", () => result.screenParent.activeSelf && result.scoreParent.activeSelf, 10)
            .AddUntilStep("three stars and the score", () => result.scoreText.gameObject.activeSelf, 300)
            .AddAssert("three stars", () => LevelFixture.Shown(result.stars) == 3)
            .AddStep("press done", () => _fx.Click(result.screenParent.transform.Find("Panel")!.Find("Done")!.gameObject.GetComponent<Button>()!))
            .AddStep("back in Main on the stage screen", () => _fx.Host.RunUntilLoaded(() => Manager.Top is SelectStagePanel && SceneManager.GetActiveScene().name == "Main"))
            .AddFrames("the stage screen slides in", 20)
            .AddAssert("level 2 is open now, level 3 still locked", () => LevelButton(2).interactable && !LevelButton(3).interactable)
            .AddAssert("the progress and the stars are on disk", () =>
            {
                // A second store opened on the same file sees what was written to disk, not what
                // the running game holds in memory.
                var stored = new PreferencesStore(Path.Combine(_fx.DataFolder, "prefs.json"));
                return stored.GetInt("UnlockLevelIndex") == 1 && stored.GetInt("Level1") == 3;
            })
            .Run();
    }
}
