/*
 * Turns the JSON text of a clip into an AnimationClip in one pass: Read checks the member names,
 * fills the clip's own values, then builds one binding per curve, in file order. One JsonRead,
 * made from the key, does the parsing and conversion, and each value goes to it with its JSON path
 * so that an error can name the place. A failed check throws, so a partly filled clip is never
 * returned.
 */
namespace Engine;

/// <summary>
/// Reads an animation clip file (<c>.anim</c>):
/// <c>{ "name": "Clear", "length": 0.25, "loop": false, "curves": [ { "path": "", "property": "LocalScale", "keys": [[0, 1], [0.25, 0]] } ] }</c>.
/// The name defaults to the file name, loop to false, path to "" (the animated object itself).
/// </summary>
internal static class AnimationClipReader
{
    public static AnimationClip Read(string key, string text)
    {
        var json = new JsonRead(key);
        var o = json.Object(json.Parse(text), "");
        json.OnlyMembers(o, "", "an animation clip", "name", "length", "loop", "curves");
        var clip = new AnimationClip
        {
            name = o["name"] is { } name ? json.String(name, "name") : Path.GetFileNameWithoutExtension(key),
            length = json.Float(o["length"] ?? throw json.Error("length", "expected the clip's length in seconds"), "length"),
            loop = o["loop"] is { } loop && json.Bool(loop, "loop"),
        };
        if (clip.length < 0f)
        {
            throw json.Error("length", "expected a length of 0 seconds or more");
        }
        // A file without curves gives the clip an empty array, not null.
        var curves = o["curves"] is { } c ? json.Array(c, "curves") : [];
        clip.curves = new AnimationCurveBinding[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            var cpath = JsonRead.Index("curves", i);
            var curve = json.Object(curves[i], cpath);
            json.OnlyMembers(curve, cpath, "a curve", "path", "property", "keys");
            var keys = json.Array(curve["keys"], JsonRead.Join(cpath, "keys"));
            var frames = new Keyframe[keys.Count];
            for (var k = 0; k < keys.Count; k++)
            {
                var kpath = JsonRead.Index(JsonRead.Join(cpath, "keys"), k);
                // Each key is a pair: X is the time, Y the value.
                var v = json.Vector2(keys[k], kpath);
                // Equal times pass, so a value can jump: times 0, 0.25, 0.25 load, while 0.2 after
                // 0.25 throws.
                if (k > 0 && v.X < frames[k - 1].time)
                {
                    throw json.Error(kpath, "expected keys in time order");
                }
                frames[k] = new Keyframe(v.X, v.Y);
            }
            clip.curves[i] = new AnimationCurveBinding
            {
                path = curve["path"] is { } p ? json.String(p, JsonRead.Join(cpath, "path")) : "",
                property = (AnimatedProperty)json.Enum(curve["property"], typeof(AnimatedProperty), JsonRead.Join(cpath, "property")),
                keys = frames,
            };
        }
        return clip;
    }
}
