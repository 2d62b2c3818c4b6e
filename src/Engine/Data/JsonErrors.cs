using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The wording every JSON reader of the engine uses for a fault (data files, input definitions,
/// user files): where, as <c>SOURCE: PATH: PROBLEM</c>, and what was found.
/// </summary>
internal static class JsonErrors
{
    /// <summary><c>path.member</c>; a member of the whole text (path "" or "$") is just its name.</summary>
    public static string Join(string path, string member) => path.Length == 0 || path == "$" ? member : $"{path}.{member}";

    public static string Index(string path, int i) => $"{path}[{i}]";

    /// <summary><c>SOURCE: PATH: PROBLEM</c>; the empty path (the whole text) reads "(top)", no source leaves that part out.</summary>
    public static string Located(string? source, string path, string problem)
        => $"{(source == null ? "" : source + ": ")}{(path.Length == 0 ? "(top)" : path)}: {problem}";

    public static string NotJson(JsonException e) => $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";

    /// <summary>A kind of value, for "found ...; expected ..." where the value itself does not matter.</summary>
    public static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>What was found, with short strings and numbers quoted.</summary>
    public static string Found(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the string \"{Short(v.GetValue<string>())}\"",
            JsonValueKind.Number => $"the number {v.ToJsonString()}",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            var kind => Kind(kind),
        },
        _ => Kind(node.GetValueKind()),
    };

    /// <summary>The path and name of the first member that appears twice in its object, or null.</summary>
    public static (string path, string name)? FirstDuplicate(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return FirstDuplicate(document.RootElement, "");
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static (string path, string name)? FirstDuplicate(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (FirstDuplicate(item, Index(path, i++)) is { } found)
                {
                    return found;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in element.EnumerateObject())
            {
                var memberPath = Join(path, member.Name);
                if (!seen.Add(member.Name))
                {
                    return (memberPath, member.Name);
                }
                if (FirstDuplicate(member.Value, memberPath) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
