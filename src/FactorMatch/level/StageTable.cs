using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Match3;

/// <summary>
/// The stage table, <c>Levels/Stages.json</c>: each stage's name and its levels with their places on
/// the stage's map. The stage screen and the maps are built from it by their templates; this reads it
/// for whoever needs the counts (tests, tools). Levels are numbered on from 1 across the stages, in
/// order, because the stage screen numbers its buttons that way and loads "Level" + number.
/// </summary>
public sealed class StageTable
{
    public const string Key = "Levels/Stages.json";

    private StageTable(IReadOnlyList<Stage> stages) => Stages = stages;

    /// <summary>A stage: its name and the numbers of its levels.</summary>
    public sealed record Stage(string Name, List<int> Levels);

    public IReadOnlyList<Stage> Stages { get; }

    public int LevelCount => Stages.Sum(s => s.Levels.Count);

    /// <summary>"Level1", "Level2", … in play order.</summary>
    public IEnumerable<string> LevelScenes => Stages.SelectMany(s => s.Levels).Select(SceneOf);

    public static string SceneOf(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stage (from 1) that holds <paramref name="level"/>.</summary>
    public int StageOf(int level)
        => PlaceOf(level)?.stage ?? throw new ArgumentOutOfRangeException(nameof(level), level, $"level {level} is on no stage of {Key}");

    /// <summary>Where <paramref name="level"/> stands: its stage (from 1) and its place on it (from 0); null when no stage lists it.</summary>
    public (int stage, int index)? PlaceOf(int level)
    {
        for (var i = 0; i < Stages.Count; i++)
        {
            var at = Stages[i].Levels.IndexOf(level);
            if (at >= 0)
            {
                return (i + 1, at);
            }
        }
        return null;
    }

    /// <summary>The table in <paramref name="contentRoot"/> (by default the content beside the program); a table that cannot be read or used is an <see cref="AssetException"/> naming it.</summary>
    public static StageTable Load(string? contentRoot = null)
    {
        var path = Path.Combine(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"), "Levels", "Stages.json");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(Key, $"{Key}: cannot read the stage table: {e.Message}", e);
        }
        return Parse(text);
    }

    /// <summary>Reads the table's text; a table the screens could not be built from fails with the JSON path of the fault.</summary>
    public static StageTable Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new DataException(Key, "", "not valid JSON: " + e.Message, e);
        }
        var stages = new List<Stage>();
        var next = 1;
        Only(root, "", "the table", "stages");
        if ((root as JsonObject)?["stages"] is not JsonArray list || list.Count == 0)
        {
            throw new DataException(Key, "stages", "expected a list of stages");
        }
        for (var s = 0; s < list.Count; s++)
        {
            var path = $"stages[{s}]";
            Only(list[s], path, "a stage", "name", "levels");
            var name = (list[s] as JsonObject)?["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>()
                : throw new DataException(Key, path + ".name", "expected the stage's name");
            if ((list[s] as JsonObject)?["levels"] is not JsonArray levels)
            {
                throw new DataException(Key, path + ".levels", "expected a list of levels");
            }
            var numbers = new List<int>();
            for (var l = 0; l < levels.Count; l++)
            {
                var lpath = $"{path}.levels[{l}]";
                Only(levels[l], lpath, "a level", "level", "map");
                if ((levels[l] as JsonObject)?["level"] is not JsonValue n || n.GetValueKind() != JsonValueKind.Number || !n.TryGetValue(out int number) || number != next)
                {
                    throw new DataException(Key, lpath + ".level", $"expected level {next}: levels are numbered on from 1 in the order they stand");
                }
                if ((levels[l] as JsonObject)?["map"] is not JsonArray { Count: 2 })
                {
                    throw new DataException(Key, lpath + ".map", "expected the level's place on its stage map, [x, y]");
                }
                numbers.Add(number);
                next++;
            }
            stages.Add(new Stage(name, numbers));
        }
        return new StageTable(stages);
    }

    // A misspelt member would otherwise be dropped without a word.
    private static void Only(JsonNode? node, string path, string what, params string[] members)
    {
        if (node is not JsonObject o)
        {
            throw new DataException(Key, path, $"expected {what} as an object");
        }
        foreach (var (name, _) in o)
        {
            if (Array.IndexOf(members, name) < 0)
            {
                throw new DataException(Key, path.Length == 0 ? name : $"{path}.{name}", $"unknown member '{name}' of {what} (members: {string.Join(", ", members)})");
            }
        }
    }
}
