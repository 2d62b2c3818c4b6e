/*
 * Turns JSON text into nodes, and nodes into checked engine values. Parse comes first and gives
 * the root; callers then walk down it, handing each reader a node together with the path they
 * built with Join and Index, so a failure can name the exact spot. A reader either returns its
 * value or throws the exception that Error builds, and the vector and colour readers take their
 * numbers through Float. The file key is the sole state of an instance.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Reads the small shapes data files use, failing with the file, the JSON path and what was expected.</summary>
internal readonly struct JsonRead(string key)
{
    public string Key { get; } = key;

    /// <summary>
    /// Refusing duplicates makes the parser throw on a repeated member, which Parse depends on to
    /// report it.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, AllowDuplicateProperties = false };

    public static string Join(string path, string member) => JsonErrors.Join(path, member);

    public static string Index(string path, int i) => JsonErrors.Index(path, i);

    /// <summary>
    /// Builds the exception without throwing it, so callers can write throw inside an expression.
    /// </summary>
    public DataException Error(string path, string problem) => new(Key, path, problem);

    /// <summary>
    /// The text "null" gives a null node, not an error. The first handler applies only when the
    /// exception has no line and a repeated member is found: {"a":{"b":1,"b":2}} fails at a.b.
    /// Everything else falls to the second handler.
    /// </summary>
    public JsonNode? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: Options);
        }
        catch (JsonException e) when (e.LineNumber == null && JsonErrors.FirstDuplicate(text) is var (path, name))
        {
            // A duplicate member is reported without a place: look for it again to name its path.
            throw new DataException(Key, path, $"duplicate member '{name}'", e);
        }
        catch (JsonException e)
        {
            // The empty path is shown as (top); the line and byte in the message give the place
            // instead.
            throw new DataException(Key, "", JsonErrors.NotJson(e), e);
        }
    }

    /// <summary>
    /// A null node, which is also what indexing an object by a missing member gives, fails here as
    /// "found null".
    /// </summary>
    public JsonObject Object(JsonNode? node, string path)
        => node as JsonObject ?? throw Error(path, $"expected an object, found {Kind(node)}");

    public JsonArray Array(JsonNode? node, string path)
        => node as JsonArray ?? throw Error(path, $"expected an array, found {Kind(node)}");

    public string String(JsonNode? node, string path)
        => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw Error(path, $"expected a string, found {Kind(node)}");

    public bool Bool(JsonNode? node, string path)
        => node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : throw Error(path, $"expected true or false, found {Kind(node)}");

    /// <summary>
    /// A number too large for a float, such as 1e39, can be read as infinity, so the finite check
    /// turns it away.
    /// </summary>
    public float Float(JsonNode? node, string path)
        => IsNumber(node) && node!.AsValue().TryGetValue(out float f) && float.IsFinite(f) ? f : throw Error(path, $"expected a number, found {Kind(node)}");

    public double Double(JsonNode? node, string path)
        => IsNumber(node) && node!.AsValue().TryGetValue(out double d) ? d : throw Error(path, $"expected a number, found {Kind(node)}");

    public long Long(JsonNode? node, string path)
        => IsNumber(node) && node!.AsValue().TryGetValue(out long l) ? l : throw Error(path, $"expected a whole number, found {Kind(node)}");

    /// <summary>
    /// A fraction such as 2.5 or a value outside the int range, such as 3000000000, fails with the
    /// same message.
    /// </summary>
    public int Int(JsonNode? node, string path)
        => IsNumber(node) && node!.AsValue().TryGetValue(out int i) ? i : throw Error(path, $"expected a whole number, found {Kind(node)}");

    /// <summary>[x, y]; with <paramref name="allowNumber"/> a single number stands for both axes.</summary>
    public Vector2 Vector2(JsonNode? node, string path, bool allowNumber = false)
    {
        if (allowNumber && IsNumber(node))
        {
            return new Vector2(Float(node, path));
        }
        var a = node as JsonArray;
        // The pattern also rejects a null left by the cast, so a non-array and a wrong length
        // share one error.
        if (a is not { Count: 2 })
        {
            throw Error(path, $"expected [x, y], found {Kind(node)}");
        }
        return new Vector2(Float(a[0], Index(path, 0)), Float(a[1], Index(path, 1)));
    }

    /// <summary>[x, y] (z = <paramref name="defaultZ"/>) or [x, y, z]; with <paramref name="allowNumber"/> a single number for all three.</summary>
    public Vector3 Vector3(JsonNode? node, string path, float defaultZ, bool allowNumber = false)
    {
        if (allowNumber && IsNumber(node))
        {
            return new Vector3(Float(node, path));
        }
        var a = node as JsonArray;
        if (a is not { Count: 2 or 3 })
        {
            throw Error(path, $"expected [x, y] or [x, y, z], found {Kind(node)}");
        }
        // With a defaultZ of 5, [1, 2] gives (1, 2, 5). The third item is read before the others,
        // so its error is reported first.
        var z = a.Count == 3 ? Float(a[2], Index(path, 2)) : defaultZ;
        return new Vector3(Float(a[0], Index(path, 0)), Float(a[1], Index(path, 1)), z);
    }

    public Vector4 Vector4(JsonNode? node, string path)
    {
        var a = node as JsonArray;
        if (a is not { Count: 4 })
        {
            throw Error(path, $"expected [x, y, z, w], found {Kind(node)}");
        }
        return new Vector4(Float(a[0], Index(path, 0)), Float(a[1], Index(path, 1)), Float(a[2], Index(path, 2)), Float(a[3], Index(path, 3)));
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", [r, g, b] or [r, g, b, a] with channels from 0 to 1.</summary>
    public Color Color(JsonNode? node, string path)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            return Engine.Color.TryParseHex(v.GetValue<string>(), out var c) ? c : throw Error(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (node is JsonArray { Count: 3 or 4 } a)
        {
            // Three channels give an opaque colour.
            var alpha = a.Count == 4 ? Float(a[3], Index(path, 3)) : 1f;
            return new Color(Float(a[0], Index(path, 0)), Float(a[1], Index(path, 1)), Float(a[2], Index(path, 2)), alpha);
        }
        throw Error(path, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a], found {Kind(node)}");
    }

    public object Enum(JsonNode? node, Type type, string path)
    {
        var names = System.Enum.GetNames(type);
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var text = v.GetValue<string>();
            // The exact, case-sensitive match has to come before Enum.Parse, which would also
            // accept numbers and comma-separated names.
            if (System.Array.IndexOf(names, text) >= 0)
            {
                return System.Enum.Parse(type, text);
            }
        }
        throw Error(path, $"expected one of {string.Join(", ", names)} ({type.Name}), found {Kind(node)}");
    }

    /// <summary>Fails on any member of <paramref name="o"/> not in <paramref name="known"/>.</summary>
    public void OnlyMembers(JsonObject o, string path, string what, params string[] known)
    {
        // Stops at the first unknown member and does not check that the known ones are present.
        foreach (var (name, _) in o)
        {
            if (System.Array.IndexOf(known, name) < 0)
            {
                throw Error(Join(path, name), $"unknown member '{name}' of {what} (members: {string.Join(", ", known)})");
            }
        }
    }

    private static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    public static string Kind(JsonNode? node) => JsonErrors.Found(node);
}
