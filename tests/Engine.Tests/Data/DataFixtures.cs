namespace Engine.Tests.Data;

/// <summary>Content roots for data tests: the checked-in fixtures, or a temporary folder of inline files.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "fm-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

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

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
