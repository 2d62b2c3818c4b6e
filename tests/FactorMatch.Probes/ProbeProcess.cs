using System.Diagnostics;

namespace FactorMatch.Probes;

/// <summary>This program run again as a child in one of its modes, with its standard streams piped.</summary>
public static class ProbeProcess
{
    /// <summary>The probe program beside the caller (a project that references this one gets it copied there).</summary>
    public static string Program => Path.Combine(AppContext.BaseDirectory, "FactorMatch.Probes.dll");

    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // The child's data never goes to the developer's own folder.
        start.Environment["FACTORMATCH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "fm-probe-" + Environment.ProcessId);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the probe program");
    }
}
