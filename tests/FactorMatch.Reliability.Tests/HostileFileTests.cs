using Engine;
using FactorMatch.Probes;

namespace FactorMatch.Reliability.Tests;

/// <summary>Every hostile preferences and settings file of the table, each started on in a fresh data folder.</summary>
public sealed class HostileFileTests
{
    [Fact]
    public void Each_hostile_file_costs_one_line_is_kept_aside_and_loses_nothing_that_could_be_read()
    {
        using var folder = new ScratchFolder("fm-hostile-");
        using var host = new HeadlessHost();
        host.MakeCurrent();
        var files = HostileFiles.All();

        var result = HostileFileProbe.Run(files, folder.Path);

        Assert.True(files.Count(f => f.File == SavedFile.Preferences) >= 60 && files.Count(f => f.File == SavedFile.Config) >= 60, $"only {files.Count} hostile files");
        Assert.True(result.Failures.Count == 0, $"{result.Failures.Count} of {result.Files} hostile files went wrong:\n" + string.Join('\n', result.Failures));
    }
}
