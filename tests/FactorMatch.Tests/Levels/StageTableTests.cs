/*
 * Feeds JSON text straight to StageTable.Parse, with no host or content folder. One good table is
 * checked through its lookups; each bad one must throw a DataException whose message gives the
 * table's key, the path of the faulty member and the problem.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Levels;

/// <summary>The stage table refuses what the stage screen and maps could not be built from, naming the place.</summary>
public sealed class StageTableTests
{
    /// <summary>
    /// Level numbers run on from stage A into stage B; they do not start again at 1 in each stage.
    /// </summary>
    private const string Good = """{ "stages": [ { "name": "A", "levels": [ { "level": 1, "map": [0, 0] }, { "level": 2, "map": [0, 1] } ] }, { "name": "B", "levels": [ { "level": 3, "map": [0, 2] } ] } ] }""";

    [Fact]
    public void A_table_gives_its_stages_levels_and_places()
    {
        var table = StageTable.Parse(Good);
        Assert.Equal(3, table.LevelCount);
        Assert.Equal(["A", "B"], table.Stages.Select(s => s.Name));
        Assert.Equal(["Level1", "Level2", "Level3"], table.LevelScenes);
        // The cast gives both sides the same nullable tuple type. A number past the last level,
        // such as 4 here, gives null and not an exception.
        Assert.Equal(((int, int)?)(2, 0), table.PlaceOf(3));
        Assert.Null(table.PlaceOf(4));
    }

    [Theory]
    [InlineData("""{ "stages": [] }""", "stages", "expected a list of stages")]
    [InlineData("""{ "stages": [ { "name": "A", "levels": [ { "level": 2, "map": [0, 0] } ] } ] }""", "stages[0].levels[0].level", "expected level 1")]
    [InlineData("""{ "stages": [ { "name": "A", "levels": [ { "level": 1, "map": [0, 0] } ] }, { "name": "B", "levels": [ { "level": 3, "map": [0, 0] } ] } ] }""", "stages[1].levels[0].level", "expected level 2: levels are numbered on from 1")]
    [InlineData("""{ "stages": [ { "name": "A", "levels": [ { "level": 1 } ] } ] }""", "stages[0].levels[0].map", "expected the level's place")]
    [InlineData("""{ "stages": [ { "name": "A", "levels": [ { "level": 1, "map": [0, 0], "mpa": 1 } ] } ] }""", "stages[0].levels[0].mpa", "unknown member 'mpa' of a level")]
    [InlineData("""{ "stages": [ { "levels": [] } ] }""", "stages[0].name", "expected the stage's name")]
    [InlineData("""{ "stages": [ """, "(top)", "not valid JSON")]
    public void A_table_the_screens_could_not_be_built_from_is_refused_with_its_place(string json, string path, string problem)
    {
        var e = Assert.Throws<DataException>(() => StageTable.Parse(json));
        // Only the start is compared, so a message may go on with more detail. The second row, for
        // example, must begin with the key, then "stages[0].levels[0].level: expected level 1".
        Assert.StartsWith($"{StageTable.Key}: {path}: {problem}", e.Message, StringComparison.Ordinal);
    }
}
