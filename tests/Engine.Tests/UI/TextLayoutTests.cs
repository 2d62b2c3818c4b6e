/*
 * Checks that wrapping Chinese text never leaves closing punctuation at the start of a line or
 * opening punctuation at the end of one.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("找出因数，凑成三消！")]
    [InlineData("请选择（第一关）开始")]
    [InlineData("分数：《一百》分")]
    public void Chinese_lines_never_start_with_closing_nor_end_with_opening_punctuation(string text)
    {
        var layout = new TextLayout();
        // The fallback metrics give every ideograph one em: a 40-unit box at size 10 holds four.
        layout.Update(text, rich: false, font: null, size: 10f, box: new Vector2(40f, 200f), TextAnchor.UpperLeft, wrap: true, lineSpacing: 1f);

        // A character starts a line if it is the first or if its y differs from the one before.
        var lineStarts = Enumerable.Range(0, layout.Count).Where(i => i == 0 || layout.Position(i).Y != layout.Position(i - 1).Y).ToList();
        Assert.True(lineStarts.Count > 1, "the text should wrap");
        // The first line is skipped because no break comes before it.
        foreach (var i in lineStarts.Skip(1))
        {
            Assert.DoesNotContain((char)layout.Codepoint(i), "，。、；：！？）》」』");
            Assert.DoesNotContain((char)layout.Codepoint(i - 1), "（《「『");
        }
    }
}
