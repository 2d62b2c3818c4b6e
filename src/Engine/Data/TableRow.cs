using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// A row of a table (a JSON object in a <c>.json</c> file under the content folder) that a node or a list
/// item is made for, with its 1-based place in the list it came from and the row it lies inside.
/// </summary>
internal sealed class TableRow(JsonObject values, string table, string where, int position, TableRow? outer)
{
    public JsonObject Values { get; } = values;

    public string Table { get; } = table;

    /// <summary>Where the row stands in its table, as a JSON path ("stages[2].levels[0]").</summary>
    public string Where { get; } = where;

    public int Position { get; } = position;

    public TableRow? Outer { get; } = outer;

    /// <summary>The same row seen from a file it is handed to: reads through it tell that file it depends on the row.</summary>
    public TableRow Handed() => new(Values, Table, Where, Position, Outer);
}
