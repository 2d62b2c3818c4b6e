/*
 * Collects the text the game can show and compares its characters with the list of those in the
 * game font. JsonStrings takes the string values from scene and prefab files, and StringLiterals
 * scans the C# source for literals. Both feed Missing, which strips markup and reports what the
 * font lacks, with the place it was first seen. The first test tries the helpers on small inputs,
 * and the second runs them over the repository.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Tests.UI;

/// <summary>Every character the game shows must be in the game font, or it draws as an empty box.</summary>
public sealed partial class GameFontCoverageTests
{
    /// <summary>
    /// Matches opening and closing b, color and link tags, with an optional "=value". Both
    /// "&lt;color=#FF0000&gt;" and "&lt;/color&gt;" are removed, while an unlisted tag such as
    /// "&lt;i&gt;" stays and has its characters checked.
    /// </summary>
    [GeneratedRegex("</?(b|color|link)(=[^>]*)?>")]
    private static partial Regex Markup();

    /// <summary>Characters of <paramref name="texts"/> (markup removed) that <paramref name="font"/> lacks, with where each was first seen.</summary>
    internal static SortedDictionary<string, string> Missing(IEnumerable<(string where, string text)> texts, ISet<int> font)
    {
        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (where, text) in texts)
        {
            // Runes are whole code points, so a character stored as a surrogate pair is looked up
            // once, not as two halves.
            foreach (var rune in Markup().Replace(text, "").EnumerateRunes())
            {
                // Space and the control characters below it, such as newline and tab, need no
                // glyph and are passed over.
                if (rune.Value > ' ' && !font.Contains(rune.Value))
                {
                    // TryAdd keeps the first place and ignores later ones.
                    missing.TryAdd(rune.ToString(), where);
                }
            }
        }
        return missing;
    }

    /// <summary>
    /// Walks the JSON tree depth first and yields its string values. Property names are not
    /// yielded, and numbers, booleans and nulls give nothing.
    /// </summary>
    private static IEnumerable<string> JsonStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    foreach (var s in JsonStrings(item))
                    {
                        yield return s;
                    }
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    foreach (var s in JsonStrings(p.Value))
                    {
                        yield return s;
                    }
                }
                break;
        }
    }

    /// <summary>The contents of the string literals of C# source, comments and character literals skipped.</summary>
    internal static IEnumerable<string> StringLiterals(string code)
    {
        // Each branch leaves i on the last character of what it consumed, and the loop's own step
        // then moves past it. Stopping elsewhere could make a closing quote look like an opening
        // one.
        for (var i = 0; i < code.Length; i++)
        {
            if (code[i] == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                // A comment on the last line has no newline after it, so the scan ends at the end
                // of the code.
                i = code.IndexOf('\n', i) is var nl and >= 0 ? nl : code.Length;
            }
            else if (code[i] == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                i = code.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 1 : code.Length;
            }
            else if (code[i] == '\'')
            {
                var end = i + 1;
                while (end < code.Length && code[end] != '\'')
                {
                    // A backslash takes the next character with it, so an escaped quote does not
                    // end the literal.
                    end += code[end] == '\\' ? 2 : 1;
                }
                i = end;
            }
            else if (code[i] == '"')
            {
                // The at sign stands directly before the quote, or one place earlier when a dollar
                // sign comes between them.
                var verbatim = i > 0 && (code[i - 1] == '@' || (i > 1 && code[i - 2] == '@'));
                if (code.AsSpan(i).StartsWith("\"\"\""))
                {
                    var end = code.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                    end = end < 0 ? code.Length : end;
                    yield return code[(i + 3)..end];
                    // Lands on the last of the three closing quotes.
                    i = end + 2;
                    continue;
                }
                var sb = new StringBuilder();
                var j = i + 1;
                for (; j < code.Length; j++)
                {
                    if (!verbatim && code[j] == '\\')
                    {
                        // An escape is dropped with the character after the backslash, so a\nb in
                        // the source yields "ab".
                        j++;
                        continue;
                    }
                    if (code[j] == '"')
                    {
                        // In a verbatim literal two quotes stand for one, so the pair adds a
                        // single quote and the literal goes on.
                        if (verbatim && j + 1 < code.Length && code[j + 1] == '"')
                        {
                            sb.Append('"');
                            j++;
                            continue;
                        }
                        break;
                    }
                    sb.Append(code[j]);
                }
                yield return sb.ToString();
                i = j;
            }
        }
    }

    [Fact]
    public void Finds_gaps_and_passes_on_nothing_to_show()
    {
        var font = new HashSet<int> { '因', '数', 'A' };
        Assert.Empty(Missing([], font));
        Assert.Empty(Missing([("a", "<color=#FF0000>因数</color> A")], font));
        Assert.Equal(["三", "消"], Missing([("x.scene", "因数三消")], font).Keys);
        // The quoted "no" in both comments must be skipped, and the quote inside the character
        // literal must not open a string.
        Assert.Equal(["因数三消", "a\"b", "c"], StringLiterals("var a = \"因数三消\"; // \"no\"\nvar b = @\"a\"\"b\"; var c = '\"'; /* \"no\" */ var d = \"c\";"));
    }

    [Fact]
    public void Every_character_the_game_shows_is_in_the_game_font()
    {
        var root = RepoPaths.Root;
        var listPath = Path.Combine(root, "content", "Assets", "03.Fonts", "GameFont.chars.txt");
        var texts = new List<(string, string)>();
        var content = Path.Combine(root, "content");
        // Without this folder the scan is skipped, but the test still fails below because the font
        // list lies under it.
        if (Directory.Exists(content))
        {
            foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".scene", StringComparison.Ordinal) || f.EndsWith(".prefab", StringComparison.Ordinal)))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                // AddRange runs the lazy query to its end here, before the JSON document it reads
                // from is disposed.
                texts.AddRange(JsonStrings(doc.RootElement).Select(s => (Path.GetRelativePath(root, file), s)));
            }
        }
        // Build output under obj is left out, so its generated source is not searched for text.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "FactorMatch"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)))
        {
            texts.AddRange(StringLiterals(File.ReadAllText(file)).Select(s => (Path.GetRelativePath(root, file), s)));
        }
        Assert.True(File.Exists(listPath), $"{listPath} is missing: rerun tools/font/subset_font.py");
        // Coverage is judged by this list and not by the font itself, so the list must be kept in
        // step with the font.
        var font = File.ReadAllText(listPath, Encoding.UTF8).EnumerateRunes().Select(r => r.Value).ToHashSet();
        var missing = Missing(texts, font);
        Assert.True(missing.Count == 0, "characters missing from GameFont.chars.txt: "
            + string.Join(", ", missing.Select(m => $"'{m.Key}' (first in {m.Value})")));
    }
}
