/*
 * Loads one texture and one font, then draws grids of quads and digits straight through raylib in
 * each Frame call; raylib's window must be open before construction, since loading textures needs
 * its graphics context.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>A bare raylib frame drawing a given number of textured quads and glyphs: what the engine's renderer is measured against.</summary>
internal sealed class RaylibBaseline : IDisposable
{
    private readonly Texture2D _texture;
    private readonly Raylib_cs.Font _font;

    public RaylibBaseline(string texturePath, string? fontPath)
    {
        _texture = Raylib.LoadTexture(texturePath);
        _font = fontPath != null ? Raylib.LoadFontEx(fontPath, 32, null!, 0) : Raylib.GetFontDefault();
    }

    public void Frame(int quads, int glyphs)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var src = new Rectangle(0, 0, _texture.Width, _texture.Height);
        for (var i = 0; i < quads; i++)
        {
            // Eight columns by sixteen rows, 60 apart: quad 9 lands at (60, 60), and quad 128
            // starts again at the origin, over quad 0.
            Raylib.DrawTexturePro(_texture, src, new Rectangle(i % 8 * 60, i / 8 % 16 * 60, 64, 64), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        for (var i = 0; i < glyphs; i++)
        {
            Raylib.DrawTextCodepoint(_font, '0' + (i % 10), new Vector2(i % 20 * 26, i / 20 % 30 * 30), 30f, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
