/*
 * Measures the content's texts on two hosts and compares the results. ContentTexts parses the
 * .prefab and .scene files, Walk recurses through their JSON, and Add turns each text component it
 * is handed into a Sample. The fact then runs Widths over the same samples twice, on a
 * HeadlessHost and on a GameHost with the raylib backend; MakeCurrent has to precede each pass,
 * because Widths takes no host and lays out on the current one. Default-font UI texts are also
 * checked against raylib's own measurement. Faults collect in a list, so one run reports them
 * together.
 */
using System.Text.Json;

namespace Engine.Tests.Platform;

/// <summary>
/// Headless is the window without pixels: every text the content holds lies out to the same width
/// on a headless host as in the window, to the pixel, and the window's atlas glyphs fit the advances
/// the layout gives them.
/// </summary>
[Collection(NativeHeapTests.Shared)]
public sealed class TextLayoutParityTests
{
    private const string GameFont = "Assets/03.Fonts/GameFont.ttf";

    /// <summary>
    /// Size is a font size for a Text and a character size for a TextMesh; World tells which. A
    /// null FontKey means the default font.
    /// </summary>
    private sealed record Sample(string File, string Text, bool Rich, string? FontKey, float Size, bool World);

    /// <summary>Every Text and TextMesh in the content's templates and scenes, overrides included, with its size and font.</summary>
    private static List<Sample> ContentTexts()
    {
        var samples = new List<Sample>();
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*.*", SearchOption.AllDirectories))
        {
            if (Path.GetExtension(file) is not (".prefab" or ".scene"))
            {
                continue;
            }
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            Walk(json.RootElement, Path.GetRelativePath(RepoPaths.Content, file), samples);
        }
        return samples;
    }

    /// <summary>
    /// Recurses depth first; scalars end the recursion. A component is recognised by its "type"
    /// member or, as an override, by the name of the member that holds it.
    /// </summary>
    private static void Walk(JsonElement node, string file, List<Sample> into)
    {
        if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in node.EnumerateArray())
            {
                Walk(item, file, into);
            }
            return;
        }
        if (node.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        var type = node.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        foreach (var member in node.EnumerateObject())
        {
            // An override names its component as "Text" or "Child:Text".
            var overridden = member.Value.ValueKind == JsonValueKind.Object && (member.Name == "Text" || member.Name.EndsWith(":Text", StringComparison.Ordinal) || member.Name == "TextMesh" || member.Name.EndsWith(":TextMesh", StringComparison.Ordinal));
            // An override goes to Add whole and is not walked further. Its kind comes from the
            // name's ending: "Child:TextMesh" is world text, "Child:Text" is not.
            if (overridden)
            {
                Add(member.Value, member.Name.EndsWith("TextMesh", StringComparison.Ordinal), file, into);
            }
            else
            {
                Walk(member.Value, file, into);
            }
        }
        if (type is "Text" or "TextMesh")
        {
            Add(node, type == "TextMesh", file, into);
        }
    }

    private static void Add(JsonElement component, bool world, string file, List<Sample> into)
    {
        // A missing, non-string or empty text gives no sample, so an override that changes just a
        // colour is passed over.
        if (!component.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String || text.GetString() is not { Length: > 0 } value)
        {
            return;
        }
        // Without a size in the JSON the fallback is 0.3 for world text and 40 for UI text. An
        // override that sets only the text is therefore measured at the fallback, equally on both
        // hosts.
        var size = world
            ? (component.TryGetProperty("characterSize", out var c) ? c.GetSingle() : 0.3f)
            : (component.TryGetProperty("fontSize", out var f) ? f.GetSingle() : 40f);
        var font = component.TryGetProperty("font", out var asset) && asset.TryGetProperty("asset", out var key) ? key.GetString() : null;
        // UI text counts as rich unless richText is literally false; world text never does.
        var rich = !world && !(component.TryGetProperty("richText", out var r) && r.ValueKind == JsonValueKind.False);
        into.Add(new Sample(file, value, rich, font, size, world));
    }

    private static Font? FontOf(Sample s) => s.FontKey == null ? null : new Font(s.FontKey, Path.Combine(RepoPaths.Content, s.FontKey));

    /// <summary>Each text's width on one line, laid out on the current host.</summary>
    private static float[] Widths(List<Sample> samples)
    {
        var widths = new float[samples.Count];
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            var layout = new TextLayout();
            layout.Update(s.Text, s.Rich, FontOf(s), s.Size, System.Numerics.Vector2.Zero, TextAnchor.UpperLeft, false, 1f);
            // The width runs from the leftmost glyph edge to the rightmost, so it does not depend
            // on where the layout starts: glyphs at 0 and 20 with advances 20 and 18 give 38.
            var min = float.MaxValue;
            var max = float.MinValue;
            for (var g = 0; g < layout.Count; g++)
            {
                min = MathF.Min(min, layout.Position(g).X);
                max = MathF.Max(max, layout.Position(g).X + layout.Advance(g));
            }
            // With no glyphs, min and max still hold their starting extremes and their difference
            // would be meaningless.
            widths[i] = layout.Count == 0 ? 0f : max - min;
        }
        return widths;
    }

    [Fact]
    public void Every_text_in_content_lies_out_as_wide_headless_as_in_the_window()
    {
        var samples = ContentTexts();
        // Guards against a vacuous pass: with few or no samples the loop below would prove
        // nothing.
        Assert.True(samples.Count > 50, $"only {samples.Count} texts found in content");
        var options = new GameHostOptions { ContentRoot = RepoPaths.Content, DefaultFontKey = GameFont };

        float[] headless;
        using (var host = new HeadlessHost(options))
        {
            host.MakeCurrent();
            headless = Widths(samples);
        }

        // Made before the backend, since raylib finds its display through DISPLAY. Using
        // declarations dispose in reverse order, so the window closes before its display goes.
        using var display = new XvfbDisplay();
        display.Require();
        var backend = new RaylibBackend(options, audio: false);
        using var window = new GameHost(backend, options);
        window.MakeCurrent();
        var windowed = Widths(samples);
        var face = backend.Renderer.Fonts.Face(null);
        var faults = new List<string>();
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            // View pixels: the window lays out in the view's pixels, as headless does.
            if (MathF.Round(headless[i]) != MathF.Round(windowed[i]))
            {
                faults.Add($"{s.File}: \"{s.Text}\" at {s.Size}: {headless[i]:0.##} headless, {windowed[i]:0.##} in the window");
                continue;
            }
            // The atlas check needs a size in pixels and the default face fetched above, so world
            // texts and texts with their own font stop here.
            if (s.World || s.FontKey != null)
            {
                continue;
            }
            // The atlas raylib draws from rounds each glyph's advance down: it may fall short of the layout by under a pixel a glyph, never beyond it.
            var layout = new TextLayout();
            // Laid out again to get the codepoints that remain once markup is taken out; the raw
            // text would have raylib measure the tags too.
            layout.Update(s.Text, s.Rich, null, s.Size, System.Numerics.Vector2.Zero, TextAnchor.UpperLeft, false, 1f);
            var plain = new System.Text.StringBuilder();
            for (var g = 0; g < layout.Count; g++)
            {
                if (layout.Codepoint(g) != '\n')
                {
                    plain.Append(char.ConvertFromUtf32(layout.Codepoint(g)));
                    // Wanted is filled before ForPixels is called below, so the face already knows
                    // this text's characters when asked for its font.
                    face.Wanted.Add(layout.Codepoint(g));
                }
            }
            var line = plain.ToString();
            var drawn = Raylib_cs.Raylib.MeasureTextEx(face.ForPixels(s.Size), line, s.Size, 0f).X;
            var glyphs = line.EnumerateRunes().Count();
            // Advance is a fraction of the font size, hence the multiplication. Runes are counted
            // rather than chars, so a surrogate pair is one glyph.
            var laidOut = line.EnumerateRunes().Sum(r => window.GlyphMetrics.Advance(null, r.Value)) * s.Size;
            // For 10 glyphs laid out to 200 px, raylib may measure from 190 to 200.5 px; the half
            // pixel absorbs float error.
            if (laidOut - drawn < -0.5f || laidOut - drawn > glyphs)
            {
                faults.Add($"{s.File}: \"{line}\" at {s.Size}: laid out {laidOut:0.##} px, raylib's atlas {drawn:0.##} px");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
