/*
 * Tests what is read from a font file and how a face's set of wanted characters grows.
 * TrueTypeMetrics turns bytes into advances and falls back to a default when they are no font.
 * WantedCharacters raises its generation when a character is new, and Font.Prepare followed by
 * RaylibFontFace.Want feeds that set.
 */
namespace Engine.Tests.Platform;

public sealed class TrueTypeMetricsTests
{
    private static readonly string s_font = Path.Combine(RepoPaths.Content, "Assets", "03.Fonts", "GameFont.ttf");

    [Fact]
    public void Advances_of_the_game_font_are_sane_and_cover_its_character_list()
    {
        var metrics = TrueTypeMetrics.Read(File.ReadAllBytes(s_font));
        foreach (var cp in new[] { ' ', '1', 'W', '消', '，' })
        {
            var a = metrics.Advance(cp);
            // Advances are fractions of the font size, so a value left in the font's own design
            // units would break the upper bound.
            Assert.True(a > 0f && a <= 1.2f, $"advance of U+{cp:X4} is {a}");
        }
        Assert.True(metrics.Advance('1') < metrics.Advance('消'), "a digit is narrower than a Chinese character");
        // Line breaks, spaces and the byte order mark are filtered out, as they are not characters
        // the font must map.
        var listed = File.ReadAllText(Path.ChangeExtension(s_font, ".chars.txt")).EnumerateRunes().Where(r => r.Value > ' ' && r.Value != 0xFEFF).ToList();
        Assert.All(listed, r => Assert.True(metrics.Has(r.Value), $"{r} is listed but not mapped"));

        const int privateUse = 0xE123;
        Assert.False(metrics.Has(privateUse));
        // An unmapped character takes the advance of '?'.
        Assert.Equal(metrics.Advance('?'), metrics.Advance(privateUse));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(64)]
    public void A_file_that_is_not_a_font_gives_the_default_advance(int length)
    {
        var junk = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(junk);
        var metrics = TrueTypeMetrics.Read(junk);
        Assert.False(metrics.Has('A'));
        Assert.Equal(TrueTypeMetrics.DefaultAdvance, metrics.Advance('A'));
    }

    [Fact]
    public void Wanted_characters_grow_once_per_new_character()
    {
        var wanted = new WantedCharacters();
        Assert.Equal(95, wanted.Count);
        Assert.True(wanted.Contains('A'));
        var start = wanted.Generation;
        var before = wanted.Snapshot();
        // The snapshot is reused until the set changes; a successful Add makes the next call
        // return a new one.
        Assert.Same(before, wanted.Snapshot());

        Assert.False(wanted.Add('A'));
        Assert.True(wanted.Add('消'));
        Assert.False(wanted.Add('消'));
        // Three Add calls, one new character: the generation moves by one.
        Assert.Equal(start + 1, wanted.Generation);
        var after = wanted.Snapshot();
        Assert.NotSame(before, after);
        Assert.Contains('消', after);
        Assert.Equal(96, after.Length);
    }

    [Fact]
    public void Characters_a_font_is_asked_to_prepare_join_its_face_once_and_only_those_it_has()
    {
        using var face = new RaylibFontFace(s_font);
        var font = new Font("Assets/03.Fonts/GameFont.ttf", s_font);
        font.Prepare("公因数 12·无");
        face.Want(font);
        Assert.All("公因数·无", c => Assert.True(face.Wanted.Contains(c), $"{c} is not wanted"));
        var generation = face.Wanted.Generation;
        face.Want(font);
        // A second Want with the same text adds nothing, so the generation must stand still.
        Assert.Equal(generation, face.Wanted.Generation);

        const int privateUse = 0xE123;
        font.Prepare(char.ConvertFromUtf32(privateUse) + "消");
        face.Want(font);
        // The font has no glyph for this codepoint, so Want drops it but still takes its neighbour
        // in the same string.
        Assert.False(face.Wanted.Contains(privateUse));
        Assert.True(face.Wanted.Contains('消'));
    }
}
