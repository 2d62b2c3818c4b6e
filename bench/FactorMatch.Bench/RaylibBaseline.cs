using System.Numerics;
using Engine;
using Raylib_cs;

namespace FactorMatch.Bench;

/// <summary>
/// A bare raylib frame drawing given quads and glyphs (view rectangles, drawn through the same
/// letterbox): one texture and one font, mipmapped and trilinear like the renderer's, no scene. What the engine's renderer is measured against.
/// </summary>
internal sealed class RaylibBaseline : IDisposable
{
    private Texture2D _texture;
    private Raylib_cs.Font _font;

    public RaylibBaseline(string texturePath, string fontPath)
    {
        _texture = Raylib.LoadTexture(texturePath);
        _font = Raylib.LoadFontEx(fontPath, 48, null!, 0);
        // Sampled as the renderer samples, so the comparison is of drawing, not of filtering.
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>What the last frame asked of raylib, counted as the renderer counts.</summary>
    public FrameCounts Counts { get; private set; }

    public void Frame(Letterbox box, List<Rectangle> quads, List<Rectangle> glyphs)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode2D(new Camera2D { Offset = new Vector2(box.offsetX, box.offsetY), Target = Vector2.Zero, Rotation = 0f, Zoom = box.scale });
        var src = new Rectangle(0, 0, _texture.Width, _texture.Height);
        for (var i = 0; i < quads.Count; i++)
        {
            Raylib.DrawTexturePro(_texture, src, quads[i], Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            Raylib.DrawTextCodepoint(_font, '0' + (i % 10), new Vector2(g.X, g.Y), g.Height, Raylib_cs.Color.White);
        }
        Raylib.EndMode2D();
        Raylib.EndDrawing();
        Counts = new FrameCounts
        {
            TextureRuns = (quads.Count > 0 ? 1 : 0) + (glyphs.Count > 0 ? 1 : 0),
            ModePairs = 1,
            Clears = 1,
            // BeginMode2D, EndMode2D and EndDrawing.
            Flushes = 3,
        };
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_font);
        Raylib.UnloadTexture(_texture);
    }
}
