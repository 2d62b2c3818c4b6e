using Engine;

namespace FactorMatch.Bench;

/// <summary>
/// Per frame calls into raylib that end a GL draw call or touch the whole target. A texture run is
/// one GL draw call of the batch; every flush (scissor and camera changes, the end of drawing) ends one too.
/// </summary>
internal struct FrameCounts
{
    public int TextureRuns;

    /// <summary>The texture runs the frame would take drawn item by item in drawing order.</summary>
    public int RunsInDrawingOrder;
    public int ScissorChanges;
    public int ModePairs;
    public int Clears;
    public int Flushes;

    /// <summary>What the renderer asked of raylib for <paramref name="frame"/>, its last frame.</summary>
    public static FrameCounts Of(DrawList frame, RaylibRenderer renderer)
    {
        var counts = new FrameCounts { ModePairs = 1, Clears = renderer.HadBars ? 2 : 1 };
        var textures = renderer.ItemTextures;
        // Clip changes record as texture 0; they are scissor changes, not runs.
        var last = 0u;
        foreach (var t in textures)
        {
            if (t != 0 && t != last)
            {
                counts.RunsInDrawingOrder++;
                last = t;
            }
        }
        last = 0u;
        foreach (var i in renderer.SubmitOrder)
        {
            if (textures[i] != 0 && textures[i] != last)
            {
                counts.TextureRuns++;
                last = textures[i];
            }
        }
        foreach (ref readonly var item in frame.Items)
        {
            if (item.Kind == DrawKind.Clip)
            {
                counts.ScissorChanges++;
            }
        }
        if (renderer.HadBars)
        {
            counts.ScissorChanges += 2;
        }
        // BeginMode2D, EndMode2D and EndDrawing flush, and so does every scissor change.
        counts.Flushes = 3 + counts.ScissorChanges;
        return counts;
    }

    public override readonly string ToString() =>
        $"{TextureRuns} texture runs ({RunsInDrawingOrder} in drawing order), {ScissorChanges} scissor changes, {ModePairs} BeginMode2D/EndMode2D, {Clears} clears, {Flushes} batch flushes";
}
