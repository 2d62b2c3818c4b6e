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

    /// <summary>Runs frames until <paramref name="done"/> holds, giving the thread pool time between them.</summary>
    public static int Pump(HeadlessHost host, Func<bool> done)
    {
        var frames = 0;
        for (var waited = 0; !done(); waited++)
        {
            Assert.True(waited < 5000, "the load did not complete within 5 seconds");
            host.RunFrame();
            frames++;
            if (!done())
            {
                Thread.Sleep(1);
            }
        }
        return frames;
    }

    public void Dispose() => _folder.Dispose();
}
