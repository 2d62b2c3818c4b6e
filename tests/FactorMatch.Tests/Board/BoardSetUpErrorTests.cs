/*
 * Checks that loading a scene with an unusable GameGrid throws, and that the message leads with
 * the scene file and the board. The constructor writes a minimal project to a temporary folder,
 * and Load adds a scene for each case, opens it in a fresh HeadlessHost and hands back the
 * exception. Dispose deletes the folder.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

/// <summary>A level scene whose board cannot be set up fails at load, naming the scene file and the board.</summary>
public sealed class BoardSetUpErrorTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running side by side don't
    /// overwrite each other's Bad.scene.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fm-board-" + Guid.NewGuid().ToString("N"));

    public BoardSetUpErrorTests()
    {
        // Reading the type brings its assembly in before the scene and prefab files name
        // components by plain strings.
        _ = typeof(GameGrid).Assembly;
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "SceneList.json"), """{ "scenes": ["Bad"] }""");
        File.WriteAllText(Path.Combine(_root, "Empty.prefab"), """{ "components": [ { "type": "GamePiece" } ] }""");
        File.WriteAllText(Path.Combine(_root, "Cell.prefab"), "{}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Fails the test itself if the scene loads without throwing; otherwise the caller gets the
    /// exception to inspect. With withLevel false the grid's level reference is left out of the
    /// JSON, while the Level object stays in the scene.
    /// </summary>
    private Exception Load(int xDim, int yDim, bool withLevel = true)
    {
        var level = withLevel ? """, "level": { "ref": "/Level", "component": "SandboxLevel" }""" : "";
        File.WriteAllText(Path.Combine(_root, "Scenes", "Bad.scene"), $$"""
            { "roots": [
              { "name": "Level", "components": [ { "type": "SandboxLevel" } ] },
              { "name": "Board", "components": [ { "type": "GameGrid", "xDim": {{xDim}}, "yDim": {{yDim}}{{level}},
                "piecePrefabs": [ { "type": "Empty", "prefab": { "asset": "Empty.prefab" } }, { "type": "Normal", "prefab": { "asset": "Empty.prefab" } } ],
                "backgroundPrefab": { "asset": "Cell.prefab" } } ] } ] }
            """);
        using var host = new HeadlessHost(_root);
        return Assert.ThrowsAny<Exception>(() => host.LoadScene("Bad"));
    }

    /// <summary>
    /// The cases cover a negative size, zero and one past the upper bound; the literal 129 also
    /// pins MaxDim at 128.
    /// </summary>
    [Theory]
    [InlineData(-1, 8, "a board of -1x8 cells")]
    [InlineData(8, 0, "a board of 8x0 cells")]
    [InlineData(GameGrid.MaxDim + 1, 8, "a board of 129x8 cells")]
    public void A_board_size_outside_the_bound_is_refused_before_set_up(int xDim, int yDim, string what)
    {
        var e = Load(xDim, yDim);

        Assert.StartsWith("Scenes/Bad.scene: GameGrid 'Board': " + what, e.Message, StringComparison.Ordinal);
        Assert.Contains($"expected 1 to {GameGrid.MaxDim} columns and rows", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_board_without_a_level_names_the_scene_file()
    {
        Assert.Equal("Scenes/Bad.scene: GameGrid 'Board': no level", Load(8, 8, withLevel: false).Message);
    }
}
