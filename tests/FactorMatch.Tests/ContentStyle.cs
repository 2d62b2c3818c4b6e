using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FactorMatch.Tests;

/// <summary>
/// The one layout of JSON under <c>content/</c>, so that files diff by meaning: two-space indent;
/// a value goes on one line when that line stays within <see cref="Width"/> columns, otherwise one
/// member or item per line; an array of plain values is always on one line. Numbers keep their
/// written form. <c>tools/content/format_json.py</c> rewrites files into this layout.
/// </summary>
internal static class ContentStyle
{
    public const int Width = 120;

    /// <summary>The file as it should read, final newline included.</summary>
    public static string Format(JsonNode? root)
    {
        var sb = new StringBuilder();
        Write(sb, root, 0, 0, last: true);
        return sb.Append('\n').ToString();
    }

    private static void Write(StringBuilder sb, JsonNode? node, int indent, int prefix, bool last)
    {
        var inline = Inline(node);
        var comma = last ? 0 : 1;
        if (node is not (JsonObject or JsonArray) || IsPlainArray(node) || indent + prefix + inline.Length + comma <= Width)
        {
            sb.Append(inline);
            return;
        }
        var inner = new string(' ', indent + 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            var i = 0;
            foreach (var (key, value) in o)
            {
                var name = Quote(key) + ": ";
                sb.Append(inner).Append(name);
                Write(sb, value, indent + 2, name.Length, ++i == o.Count);
                sb.Append(i == o.Count ? "\n" : ",\n");
            }
            sb.Append(' ', indent).Append('}');
            return;
        }
        var a = (JsonArray)node!;
        sb.Append("[\n");
        for (var i = 0; i < a.Count; i++)
        {
            sb.Append(inner);
            Write(sb, a[i], indent + 2, 0, i == a.Count - 1);
            sb.Append(i == a.Count - 1 ? "\n" : ",\n");
        }
        sb.Append(' ', indent).Append(']');
    }

    private static bool IsPlainArray(JsonNode? node) => node is JsonArray a && a.All(i => i is not (JsonObject or JsonArray));

    private static string Inline(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                return o.Count == 0 ? "{}" : "{ " + string.Join(", ", o.Select(m => Quote(m.Key) + ": " + Inline(m.Value))) + " }";
            case JsonArray a:
                var items = string.Join(", ", a.Select(Inline));
                return a.Any(i => i is JsonObject) ? "[ " + items + " ]" : "[" + items + "]";
            case null:
                return "null";
            default:
                var e = node.GetValue<JsonElement>();
                return e.ValueKind == JsonValueKind.String ? Quote(e.GetString()!) : e.GetRawText();
        }
    }

    /// <summary>Escapes only what JSON requires, so Chinese text and markup stay readable.</summary>
    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                < ' ' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }
        return sb.Append('"').ToString();
    }
}
