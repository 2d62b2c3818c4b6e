using FactorMatch.Probes;

namespace FactorMatch.Reliability.Tests;

/// <summary>Saves of both files killed at random moments, many children at once.</summary>
public sealed class KillDuringSaveTests
{
    private const int Kills = 3000;

    [Fact]
    public void Three_thousand_kills_during_saves_leave_whole_files_and_the_next_start_leaves_no_temporary_file()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "a killed process on Windows keeps its files open a while; the probe needs Unix");
        using var folder = new ScratchFolder("fm-kills-");

        var result = KillProbe.Run(Kills, Workers, seed: 11, folder.Path);

        Assert.True(result.Faults.Count == 0, string.Join('\n', result.Faults));
        Assert.Equal((Kills, 0, 0), (result.Kills, result.Corrupt, result.TemporariesLeft));
        // Without kills inside saves the probe would prove nothing.
        Assert.True(result.KilledMidSave > Kills / 10, $"only {result.KilledMidSave} of {Kills} kills landed inside a save");
    }

    private static int Workers => Math.Clamp(Environment.ProcessorCount, 2, 16);
}
