/*
 * Gives each test its own content root, filled through chained With calls and removed by Dispose.
 * Keys may contain folders, which are created as needed, and writing a key twice replaces the
 * file. A HeadlessHost opened on Root then loads these files.
 */
namespace Engine.Tests.Data;

/// <summary>Content roots for data tests: the checked-in fixtures, or a temporary folder of inline files.</summary>
internal sealed class TempContent : IDisposable
{
    private readonly TempFolder _folder = new();

    public string Root => _folder.Path;

    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public TempContent With(string key, string text)
    {
        var full = Path.Combine(Root, key);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public TempContent With(string key, byte[] bytes)
    {
        var full = Path.Combine(Root, key);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public void Dispose() => _folder.Dispose();
}
