/*
 * Checks how UserFile reads a text file under a size cap and how it moves a file out of the way.
 * TryReadText reports through its result, the text and a problem message. SetAside returns the
 * path it moved the file to. The tests write real files in a temporary folder that is deleted
 * afterwards.
 */
namespace Engine.Tests.Services;

public sealed class UserFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_missing_file_is_no_problem()
    {
        // A missing file returns false with a null problem, which lets a caller tell it from a
        // file that exists but cannot be read.
        Assert.False(UserFile.TryReadText(_folder.File("none.json"), 100, out string text, out string? problem));
        Assert.Equal("", text);
        Assert.Null(problem);
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    public void The_size_cap_is_inclusive(int size, long cap, bool readable)
    {
        string path = _folder.File("f.txt");
        File.WriteAllText(path, new string('x', size));

        bool ok = UserFile.TryReadText(path, cap, out string text, out string? problem);

        Assert.Equal(readable, ok);
        Assert.Equal(readable ? new string('x', size) : "", text);
        if (!readable)
        {
            // The message must state the cap. With size 11 and cap 10, it contains "10".
            Assert.Contains(cap.ToString(), problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_byte_order_mark_is_dropped_and_invalid_utf8_is_a_problem()
    {
        string good = _folder.File("bom.txt");
        // The first three bytes are the UTF-8 byte order mark. They must not reach the text, which
        // is just the two braces.
        File.WriteAllBytes(good, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        string bad = _folder.File("bad.txt");
        // 0xFF can't occur in UTF-8, so the read must fail rather than return a replacement
        // character.
        File.WriteAllBytes(bad, [(byte)'{', 0xFF, (byte)'}']);

        Assert.True(UserFile.TryReadText(good, 100, out string text, out _));
        Assert.Equal("{}", text);
        Assert.False(UserFile.TryReadText(bad, 100, out _, out string? problem));
        Assert.Contains("UTF-8", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void SetAside_takes_the_next_unused_name_and_never_overwrites()
    {
        string path = _folder.File("prefs.json");
        // With .bad and .bad1 taken, the first call must use .bad2 and the second .bad3.
        File.WriteAllText(_folder.File("prefs.json.bad"), "older bad");
        File.WriteAllText(_folder.File("prefs.json.bad1"), "oldest bad");

        File.WriteAllText(path, "third");
        string third = UserFile.SetAside(path);
        File.WriteAllText(path, "fourth");
        string fourth = UserFile.SetAside(path);

        Assert.Equal(_folder.File("prefs.json.bad2"), third);
        Assert.Equal(_folder.File("prefs.json.bad3"), fourth);
        Assert.Equal("older bad", File.ReadAllText(_folder.File("prefs.json.bad")));
        Assert.Equal("oldest bad", File.ReadAllText(_folder.File("prefs.json.bad1")));
        Assert.Equal("third", File.ReadAllText(third));
        Assert.Equal("fourth", File.ReadAllText(fourth));
        // SetAside moves the file, so nothing is left at the old path.
        Assert.False(File.Exists(path));
    }
}
