using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Reads a sprite's sidecar file (<c>NAME.png.json</c>):
/// <c>{ "pixelsPerUnit": 100, "pivot": [0.5, 0.5], "border": [left, bottom, right, top] }</c>.
/// Every member is optional (100, the centre, no border); a member written as null is an error.
/// </summary>
internal static class SpriteSidecarReader
{
    public static (float pixelsPerUnit, Vector2 pivot, Vector4 border) Read(string key, string text)
    {
        var json = new JsonRead(key);
        var o = json.Object(json.Parse(text), "");
        json.OnlyMembers(o, "", "a sprite sidecar", "pixelsPerUnit", "pivot", "border");
        var ppu = 100f;
        var pivot = new Vector2(0.5f, 0.5f);
        var border = Vector4.Zero;
        if (o.TryGetPropertyValue("pixelsPerUnit", out var n))
        {
            ppu = json.Float(n, "pixelsPerUnit");
            if (ppu <= 0f)
            {
                throw json.Error("pixelsPerUnit", $"expected a number above 0, found {JsonErrors.Found(n)}");
            }
        }
        if (o.TryGetPropertyValue("pivot", out var p))
        {
            pivot = json.Vector2(p, "pivot");
        }
        if (o.TryGetPropertyValue("border", out var b))
        {
            border = json.Vector4(b, "border");
            for (var i = 0; i < 4; i++)
            {
                if (border[i] < 0f)
                {
                    throw json.Error(JsonRead.Index("border", i), $"expected 0 pixels or more, found {JsonErrors.Found(((JsonArray)b!)[i])}");
                }
            }
        }
        return (ppu, pivot, border);
    }
}
