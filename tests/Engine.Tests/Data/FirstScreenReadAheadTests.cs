/*
 * Checks what AssetReadAhead.FirstScreen collects from a list of templates: the pictures they
 * show, and the texts grouped by font file with their characters and sizes. The one test writes
 * two nested templates and some unusable entries, then compares the result with what the data
 * shows after overrides.
 */
namespace Engine.Tests.Data;

public sealed class FirstScreenReadAheadTests
{
    private const string Label = """
        { "name": "Label", "rect": {}, "components": [ { "type": "Text", "text": "甲", "font": { "asset": "F.ttf" }, "fontSize": 30 } ] }
        """;

    private const string Screen = """
        {
          "name": "Screen", "rect": {},
          "components": [ { "type": "Image", "sprite": { "asset": "Back.png" } } ],
          "children": [
            { "name": "Caption", "template": "Label.prefab", "override": { "Text": { "text": "乙乙" } } },
            { "name": "Plain", "rect": {}, "components": [ { "type": "Text", "text": "丙 a" } ] }
          ]
        }
        """;

    [Fact]
    public async Task Texts_are_read_by_font_file_as_their_data_leaves_them_and_a_file_that_cannot_be_read_costs_only_itself()
    {
        using var content = new TempContent()
            .With("Label.prefab", Label)
            .With("Screen.prefab", Screen)
            .With("Broken.prefab", "{ not json")
            .With("F.ttf", [0])
            .With("Back.png", [0]);

        // The broken and the missing file come first, so a failure that stopped the whole pass
        // would leave Screen.prefab unread.
        var ahead = await AssetReadAhead.FirstScreen(content.Root, ["Broken.prefab", "Missing.prefab", "Screen.prefab"]);

        Assert.Equal([Path.Combine(content.Root, "Back.png")], ahead.Pictures);
        // A null path sorts first, which puts the default font at index 0.
        var texts = ahead.Texts.OrderBy(t => t.FontPath).ToList();
        Assert.Equal(2, texts.Count);
        // No font: the default one, at the default size; an override replaces the instanced text whole.
        Assert.Null(texts[0].FontPath);
        // The space in the text is not collected.
        Assert.Equal(['a', '丙'], texts[0].Codepoints);
        Assert.Equal([Text.DefaultFontSize], texts[0].ViewPixels);
        Assert.Equal(Path.Combine(content.Root, "F.ttf"), texts[1].FontPath);
        // The repeated character is listed once, and the replaced caption of Label.prefab is
        // absent.
        Assert.Equal(['乙'], texts[1].Codepoints);
        // The override changes only the text, so the size of 30 still comes from Label.prefab.
        Assert.Equal([30f], texts[1].ViewPixels);
    }
}
