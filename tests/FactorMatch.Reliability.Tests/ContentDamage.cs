using System.Text;
using System.Text.Json.Nodes;

namespace FactorMatch.Reliability.Tests;

/// <summary>
/// One way to damage one content file: the damaged bytes (null to delete the file) and the words
/// the error must carry besides the file's key (the member or value the damage touched).
/// </summary>
internal sealed record ContentDamage(string Key, string Kind, byte[]? Bytes, string? MustName)
{
    public override string ToString() => $"{Key} {Kind}";

    public const string UnknownMember = "zzUnknownMember";
    public const string MissingAsset = "Assets/01.Sprites/zz-missing.png";
    public const string MissingReference = "/zzNoSuchObject";

    /// <summary>
    /// The usual damages of a data file: truncated, wrong kind, unknown member, missing asset, missing
    /// reference (the last three where the file has a place for them). A file of bytes is deleted, and
    /// a picture replaced by text: the headless host reads no more of audio, fonts and pictures than
    /// their signature, so a cut one is the raylib backend's to find.
    /// </summary>
    public static IEnumerable<ContentDamage> Of(string key, byte[] bytes)
    {
        if (!IsJson(key))
        {
            yield return new ContentDamage(key, "missing", null, null);
            if (key.EndsWith(".png", StringComparison.Ordinal))
            {
                yield return new ContentDamage(key, "of the wrong kind", "not this kind of file"u8.ToArray(), null);
            }
            yield break;
        }
        yield return new ContentDamage(key, "truncated", bytes[..(bytes.Length / 2)], null);
        var root = JsonNode.Parse(bytes)!;
        yield return new ContentDamage(key, "root of the wrong kind", "[]"u8.ToArray(), null);
        if (Replace(root.DeepClone(), n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number, _ => JsonValue.Create("x"), out var wrong, out var wrongPath))
        {
            yield return new ContentDamage(key, "a number of the wrong kind", Serialised(wrong), wrongPath);
        }
        var unknown = root.DeepClone();
        var target = FirstObject(unknown, o => o.ContainsKey("type")) ?? unknown as JsonObject ?? FirstObject(unknown, _ => true);
        if (target != null)
        {
            target[UnknownMember] = 1;
            yield return new ContentDamage(key, "an unknown member", Serialised(unknown), UnknownMember);
        }
        var asset = root.DeepClone();
        if (FirstObject(asset, o => o["asset"] is JsonValue) is { } assetRef)
        {
            assetRef["asset"] = MissingAsset;
            yield return new ContentDamage(key, "a missing asset", Serialised(asset), "zz-missing.png");
        }
        var reference = root.DeepClone();
        if (FirstObject(reference, o => o["ref"] is JsonValue) is { } objectRef)
        {
            objectRef["ref"] = MissingReference;
            yield return new ContentDamage(key, "a missing reference", Serialised(reference), "zzNoSuchObject");
        }
    }

    public static bool IsJson(string key) => Path.GetExtension(key) is ".json" or ".prefab" or ".scene" or ".anim";

    private static byte[] Serialised(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString());

    private static JsonObject? FirstObject(JsonNode? node, Func<JsonObject, bool> match)
    {
        switch (node)
        {
            case JsonObject o:
                if (match(o))
                {
                    return o;
                }
                foreach (var (_, child) in o)
                {
                    if (FirstObject(child, match) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (FirstObject(child, match) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>Replaces the first node that matches, depth first, and gives the name of the member or the index that held it.</summary>
    private static bool Replace(JsonNode root, Func<JsonNode, bool> match, Func<JsonNode, JsonNode> with, out JsonNode result, out string? at)
    {
        result = root;
        at = null;
        var found = Find(root, match);
        if (found == null)
        {
            return false;
        }
        var (parent, member, index) = found.Value;
        if (parent is JsonObject o)
        {
            o[member!] = with(o[member!]!);
            at = member;
        }
        else
        {
            var a = (JsonArray)parent;
            a[index] = with(a[index]!);
            at = parent.Parent is JsonObject holder ? holder.First(p => ReferenceEquals(p.Value, parent)).Key : null;
        }
        return true;
    }

    private static (JsonNode parent, string? member, int index)? Find(JsonNode node, Func<JsonNode, bool> match)
    {
        if (node is JsonObject o)
        {
            foreach (var (name, child) in o)
            {
                if (child != null && match(child))
                {
                    return (o, name, -1);
                }
                if (child != null && Find(child, match) is { } deeper)
                {
                    return deeper;
                }
            }
        }
        else if (node is JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
            {
                if (a[i] is { } child && match(child))
                {
                    return (a, null, i);
                }
                if (a[i] is { } item && Find(item, match) is { } deeper)
                {
                    return deeper;
                }
            }
        }
        return null;
    }
}
