/*
 * Walks the levels named by the stage table, loading each scene in a headless host without playing
 * a move. One test takes a level at a time, waits for its board and checks the numbers its goal
 * depends on. The other walks the stages, collects the goal kinds found in each, and compares the
 * table's scene names with the engine's scene list in both directions.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>Every shipped level scene: it loads, its board fills, its goal can be reached and lost, its stars ascend.</summary>
public sealed class LevelContentTests : IDisposable
{
    /// <summary>
    /// Static because the theory data is built from it before any instance of the class exists.
    /// </summary>
    private static readonly StageTable s_table = StageTable.Load();

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One case per level, numbered from 1, so a level added to the table is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= s_table.LevelCount; n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_scene_loads_fills_and_can_end(int number)
    {
        // Touching a game type makes the runtime load its assembly before the scene is requested.
        _ = typeof(GameGrid).Assembly;
        var scene = $"Level{number}";
        _host.LoadScene(scene);
        var levels = GameObject.FindObjectsByType<Match3.Level>();
        var level = Assert.Single(levels);
        _host.RunUntil(() => !level.gameGrid.IsFilling, 3000, what: $"{scene}: the first fill");
        // Checked only after filling ends, since cells are legitimately empty while pieces still
        // fall.
        Assert.True(level.gameGrid.GetPiecesOfType(PieceType.Empty).Count == 0, $"{scene}: holes the fill cannot reach: {string.Join(" | ", FactorMatch.Tests.Board.BoardFixture.Describe(level.gameGrid))}");
        Assert.True(0 < level.score1Star && level.score1Star < level.score2Star && level.score2Star < level.score3Star,
            $"{scene}: star thresholds {level.score1Star}, {level.score2Star}, {level.score3Star} do not ascend from above 0");
        // A move limit or obstacle count of 0 never ends: the loss needs the limit, the win an obstacle to clear.
        switch (level)
        {
            case LevelMoves moves:
                Assert.True(moves.numMoves >= 1 && moves.targetScore >= 1, $"{scene}: {moves.numMoves} moves for target {moves.targetScore}");
                break;
            case LevelObstacles obstacles:
                Assert.True(obstacles.numMoves >= 1, $"{scene}: {obstacles.numMoves} moves");
                Assert.NotEmpty(obstacles.obstacleTypes);
                // Pieces are summed over the listed types, so two types with 3 and 4 on the board
                // give 7, which the HUD's target must also show.
                var count = obstacles.obstacleTypes.Sum(t => level.gameGrid.GetPiecesOfType(t).Count);
                Assert.True(count >= 1, $"{scene}: no obstacle on the board");
                Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), level.hud.targetText.text);
                break;
            case LevelTimer timer:
                Assert.True(timer.timeInSeconds >= 1 && timer.targetScore >= 1, $"{scene}: {timer.timeInSeconds} s for target {timer.targetScore}");
                break;
            default:
                Assert.Fail($"{scene}: {level.GetType().Name} is not a goal of its own");
                break;
        }
    }

    [Fact]
    public void Every_stage_holds_each_goal_and_the_table_and_the_scene_list_name_the_same_levels()
    {
        _ = typeof(GameGrid).Assembly;
        for (var stage = 1; stage <= s_table.Stages.Count; stage++)
        {
            Assert.Contains($"Stage_{stage}", SceneManager.sceneNames);
            // A set, so several levels with the same goal count once and the size is the number of
            // different goals.
            var kinds = new HashSet<LevelType>();
            foreach (var n in s_table.Stages[stage - 1].Levels)
            {
                Assert.Contains(StageTable.SceneOf(n), SceneManager.sceneNames);
                _host.LoadScene(StageTable.SceneOf(n));
                // The level's set-up runs with the first frame, so its type is read after that.
                _host.RunFrame();
                kinds.Add(GameObject.FindFirstObjectByType<Match3.Level>()!.Type);
            }
            Assert.True(kinds.Count == 3, $"stage {stage} holds only {string.Join(", ", kinds)}");
        }
        // A level scene that no stage lists could never be chosen; a map scene without a stage, never entered.
        var listed = SceneManager.sceneNames.Where(n => System.Text.RegularExpressions.Regex.IsMatch(n, @"^(Level|Stage_)\d+$"));
        var expected = s_table.LevelScenes.Concat(Enumerable.Range(1, s_table.Stages.Count).Select(s => $"Stage_{s}"));
        // Sorting both sides makes order irrelevant but keeps duplicates, so a level listed in two
        // stages would fail as well as a missing one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
    }
}
