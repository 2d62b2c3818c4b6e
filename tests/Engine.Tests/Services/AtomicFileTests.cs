namespace Engine.Tests.Services;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Replaces_the_content_and_leaves_no_temporary_file()
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "old content that is longer than the new");

        AtomicFile.WriteAllText(path, "新");

        Assert.Equal("新", File.ReadAllText(path));
        Assert.Equal([0xE6, 0x96, 0xB0], File.ReadAllBytes(path));
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Fact]
    public void A_failed_rename_deletes_the_temporary_file_and_keeps_what_was_there()
    {
        // A directory cannot be replaced by a file, so the final rename fails.
        string path = _folder.File("taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal(["taken"], _folder.Names());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }
}
