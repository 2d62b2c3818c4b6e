using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>
/// A picture from a PNG file, with how big it is in the world (pixels per unit), its pivot and its
/// nine-slice borders. These come from a sidecar file <c>NAME.png.json</c> beside the picture:
/// <c>{ "pixelsPerUnit": 100, "pivot": [0.5, 0.5], "border": [left, bottom, right, top] }</c>,
/// every member optional. The backend uploads the texture when it first draws the sprite.
/// </summary>
public sealed class Sprite
{
    public Sprite(string key, string fullPath, int width, int height)
    {
        this.key = key;
        this.fullPath = fullPath;
        this.width = width;
        this.height = height;
    }

    public string key { get; }

    public string fullPath { get; }

    public string name => Path.GetFileNameWithoutExtension(key);

    public int width { get; }

    public int height { get; }

    public float pixelsPerUnit { get; init; } = 100f;

    public Vector2 pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>The backend's texture, made on first draw.</summary>
    internal object? native { get; set; }

    /// <summary>Reads the size from the PNG header; the settings come from the sidecar's text, when there is one.</summary>
    internal static Sprite Load(string key, string fullPath, string? sidecarText)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(fullPath))
        {
            if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24
                || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                throw new InvalidDataException($"{key}: not a PNG file.");
            }
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (sidecarText == null)
        {
            return new Sprite(key, fullPath, width, height);
        }
        var (ppu, pivot, border) = SpriteSidecarReader.Read(SidecarKey(key), sidecarText);
        return new Sprite(key, fullPath, width, height) { pixelsPerUnit = ppu, pivot = pivot, border = border };
    }

    /// <summary>The key of the sidecar file beside the picture at <paramref name="key"/>.</summary>
    internal static string SidecarKey(string key) => key + ".json";

    public override string ToString() => key;
}
