using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Fills row values into the nodes of one file while it compiles:
/// <list type="bullet">
/// <item><c>"each": ROWS</c> on a node makes one copy of the node per row, <c>"row": ROW</c> one with that row;
/// a node with a <c>"template"</c> hands the row to the template.</item>
/// <item><c>{ "each": ROWS, "item": VALUE }</c> as an item of a list stands for one item per row.</item>
/// <item><c>{ "row": "Level{level}" }</c> is text with the row's members in braces; a lone <c>{member}</c>
/// keeps the member's own value (a number, a list) unless the value says <c>"as": "text"</c>. <c>{#}</c> is the row's place (1, 2, …) and
/// <c>{#first}</c> is true on the first. A member not in the row is looked up in the rows around it.</item>
/// </list>
/// ROWS and ROW are <c>{ "table": KEY, "path": "stages/2" }</c> or, inside a row, a path from it (<c>"levels"</c>);
/// a path's steps are members and indexes.
/// </summary>
internal sealed class RowFiller(JsonRead json, AssetStore store)
{
    private readonly Dictionary<string, JsonNode?> _tables = new(StringComparer.Ordinal);

    /// <summary>The innermost row around what is being read, or null.</summary>
    public TableRow? Scope { get; set; }

    /// <summary>The row handed to this file by the node that instances it (or its own default); see <see cref="ReadHanded"/>.</summary>
    public TableRow? Handed { get; set; }

    /// <summary>Whether anything in the file read <see cref="Handed"/> or a row around it: the file then differs per row.</summary>
    public bool ReadHanded { get; private set; }

    private static bool IsRowValue(JsonNode? node)
        => node is JsonObject o && o.ContainsKey("row") && (o.Count == 1 || (o.Count == 2 && o.ContainsKey("as")));

    private static bool IsEachItem(JsonNode? node) => node is JsonObject { Count: 2 } o && o.ContainsKey("each") && o.ContainsKey("item");

    /// <summary>The rows a node's <c>each</c> (a list) or <c>row</c> (one object) names.</summary>
    public List<TableRow> Rows(JsonNode? reference, string path, bool many)
    {
        string table;
        string where;
        JsonNode? at;
        TableRow? outer;
        string steps;
        if (reference is JsonObject o)
        {
            json.OnlyMembers(o, path, "a table reference", "table", "path");
            table = json.String(o["table"] ?? throw json.Error(JsonRead.Join(path, "table"), "expected the key of a .json table"), JsonRead.Join(path, "table"));
            steps = o["path"] is { } p ? json.String(p, JsonRead.Join(path, "path")) : "";
            at = Table(table, JsonRead.Join(path, "table"));
            where = "";
            outer = null;
        }
        else
        {
            steps = json.String(reference, path);
            var around = Scope ?? throw json.Error(path, $"'{steps}' is a path from the row around it, and there is none here: name a table, {{ \"table\": KEY, \"path\": \"{steps}\" }}");
            Read(around);
            table = around.Table;
            where = around.Where;
            at = around.Values;
            outer = around;
        }
        foreach (var step in steps.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            (at, where) = Step(at, where, step, table, path);
        }
        var rows = new List<TableRow>();
        if (at is JsonArray list && many)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var w = JsonRead.Index(where, i);
                var row = list[i] as JsonObject ?? throw json.Error(path, $"row {w} of {table} is {JsonRead.Kind(list[i])}, expected an object");
                rows.Add(new TableRow(row, table, w, i + 1, outer));
            }
            return rows;
        }
        if (at is JsonObject one && !many)
        {
            rows.Add(new TableRow(one, table, where, Position(where), outer));
            return rows;
        }
        var place = where.Length == 0 ? "the top" : where;
        throw json.Error(path, many
            ? $"{table} holds {JsonRead.Kind(at)} at {place}, expected a list of rows"
            : $"{table} holds {JsonRead.Kind(at)} at {place}, expected one row (an object)");
    }

    private (JsonNode? at, string where) Step(JsonNode? at, string where, string step, string table, string path)
    {
        if (at is JsonArray list)
        {
            return int.TryParse(step, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < list.Count
                ? (list[i], JsonRead.Index(where, i))
                : throw json.Error(path, $"{table} has no item '{step}' in the list at {(where.Length == 0 ? "the top" : where)} ({list.Count} items)");
        }
        if (at is JsonObject o && o.TryGetPropertyValue(step, out var next))
        {
            return (next, JsonRead.Join(where, step));
        }
        throw json.Error(path, $"{table} has no member '{step}' at {(where.Length == 0 ? "the top" : where)}");
    }

    // A single row picked out of a list ("stages/2") keeps its place in that list.
    private static int Position(string where)
        => where.EndsWith(']') && where.LastIndexOf('[') is var open and >= 0
            && int.TryParse(where.AsSpan(open + 1, where.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i + 1 : 1;

    private JsonNode? Table(string key, string path)
    {
        if (_tables.TryGetValue(key, out var cached))
        {
            return cached;
        }
        if (!key.EndsWith(".json", StringComparison.Ordinal))
        {
            throw json.Error(path, $"expected the key of a .json table, found '{key}'");
        }
        JsonNode? parsed;
        try
        {
            parsed = new JsonRead(key).Parse(store.ReadText(key));
        }
        catch (AssetException e) when (e is not DataException)
        {
            throw new DataException(json.Key, path, e.Message, e);
        }
        _tables[key] = parsed;
        return parsed;
    }

    /// <summary>
    /// <paramref name="o"/> itself when none of its members (<paramref name="skip"/> aside) holds a row value,
    /// else a copy without <paramref name="skip"/> whose members are filled.
    /// </summary>
    public JsonObject FillMembers(JsonObject o, string path, string skip)
    {
        var needs = false;
        foreach (var (name, value) in o)
        {
            needs |= name != skip && NeedsFilling(value);
        }
        if (!needs)
        {
            return o;
        }
        var copy = new JsonObject();
        foreach (var (name, value) in o)
        {
            if (name != skip)
            {
                copy[name] = Fill(value, JsonRead.Join(path, name));
            }
        }
        return copy;
    }

    private static bool NeedsFilling(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o when IsRowValue(o) || IsEachItem(o):
                return true;
            case JsonObject o:
                foreach (var (_, value) in o)
                {
                    if (NeedsFilling(value))
                    {
                        return true;
                    }
                }
                return false;
            case JsonArray a:
                foreach (var item in a)
                {
                    if (NeedsFilling(item))
                    {
                        return true;
                    }
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>A copy of <paramref name="node"/> with row values filled in and row items expanded.</summary>
    private JsonNode? Fill(JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject o when IsRowValue(o):
                var kind = o["as"];
                var asText = kind != null;
                if (asText && json.String(kind, JsonRead.Join(path, "as")) != "text")
                {
                    throw json.Error(JsonRead.Join(path, "as"), "expected \"text\", the one kind a row value can be made");
                }
                return Format(json.String(o["row"], JsonRead.Join(path, "row")), JsonRead.Join(path, "row"), asText);
            case JsonObject o when IsEachItem(o):
                throw json.Error(path, "{ \"each\": ..., \"item\": ... } stands for items of a list, and this is not in a list");
            case JsonObject o:
                var copy = new JsonObject();
                foreach (var (name, value) in o)
                {
                    copy[name] = Fill(value, JsonRead.Join(path, name));
                }
                return copy;
            case JsonArray a:
                var items = new JsonArray();
                for (var i = 0; i < a.Count; i++)
                {
                    var ipath = JsonRead.Index(path, i);
                    if (!IsEachItem(a[i]))
                    {
                        items.Add(Fill(a[i], ipath));
                        continue;
                    }
                    var each = (JsonObject)a[i]!;
                    var around = Scope;
                    foreach (var row in Rows(each["each"], JsonRead.Join(ipath, "each"), many: true))
                    {
                        Scope = row;
                        try
                        {
                            items.Add(Fill(each["item"], $"{JsonRead.Join(ipath, "item")} (row {row.Where})"));
                        }
                        finally
                        {
                            Scope = around;
                        }
                    }
                }
                return items;
            default:
                return node?.DeepClone();
        }
    }

    private JsonNode? Format(string format, string path, bool asText)
    {
        if (!asText && format.Length > 2 && format[0] == '{' && format.IndexOf('}') == format.Length - 1)
        {
            return Value(format[1..^1], path).DeepClone();
        }
        var text = new StringBuilder();
        for (var i = 0; i < format.Length; i++)
        {
            if (format[i] == '}')
            {
                throw json.Error(path, $"a '}}' without its '{{' in \"{format}\"");
            }
            if (format[i] != '{')
            {
                text.Append(format[i]);
                continue;
            }
            var close = format.IndexOf('}', i + 1);
            if (close < 0)
            {
                throw json.Error(path, $"a '{{' without its '}}' in \"{format}\"");
            }
            var name = format[(i + 1)..close];
            var value = Value(name, path);
            text.Append(value is JsonValue v && v.GetValueKind() is JsonValueKind.String ? v.GetValue<string>()
                : value is JsonValue n && n.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? n.ToJsonString()
                : throw json.Error(path, $"{{{name}}} is {JsonRead.Kind(value)}: only a lone \"{{{name}}}\" can stand for it"));
            i = close;
        }
        return JsonValue.Create(text.ToString());
    }

    private JsonNode Value(string name, string path)
    {
        var row = Scope ?? throw json.Error(path, $"{{{name}}} is a value of the row around it, and there is none here (give the node an \"each\" or a \"row\")");
        if (name is "#" or "#first")
        {
            Read(row);
            return name == "#" ? JsonValue.Create(row.Position) : JsonValue.Create(row.Position == 1);
        }
        for (var r = row; r != null; r = r.Outer)
        {
            Read(r);
            if (r.Values.TryGetPropertyValue(name, out var value))
            {
                return value ?? throw json.Error(path, $"{{{name}}} is null in row {r.Where} of {r.Table}");
            }
        }
        throw json.Error(path, $"row {row.Where} of {row.Table} has no member '{name}'");
    }

    private void Read(TableRow row) => ReadHanded |= row == Handed;
}
