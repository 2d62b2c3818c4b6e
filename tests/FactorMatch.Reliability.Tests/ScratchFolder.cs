namespace FactorMatch.Reliability.Tests;

/// <summary>A fresh folder under the temp folder, removed with what it holds.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child the probe killed may still be letting go of a file; the temp folder is swept anyway.
        }
    }
}
