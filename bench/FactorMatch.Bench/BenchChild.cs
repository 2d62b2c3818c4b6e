using System.Diagnostics;
using System.Globalization;

namespace FactorMatch.Bench;

/// <summary>Runs this benchmark program again in a fresh process, for figures that a warm process would hide.</summary>
internal static class BenchChild
{
    /// <summary>The median of measured runs, those without a figure (NaN) left out; the lower middle of an even count.</summary>
    public static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[(sorted.Length - 1) / 2];
    }

    /// <summary>The child's standard output; its standard error is read and dropped.</summary>
    public static string Run(params string[] args) => RunProgram(null, args);

    /// <summary>Another build of this program (<paramref name="program"/>, a published bench), or this one when null.</summary>
    public static string RunProgram(string? program, params string[] args)
    {
        var psi = new ProcessStartInfo(program ?? Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (program == null && Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchChild).Assembly.GetName().Name + ".dll"));
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The child's <c>name value</c> lines as numbers by name.</summary>
    public static Dictionary<string, double> Figures(params string[] args) => Parse(Run(args));

    /// <inheritdoc cref="Figures"/>
    public static Dictionary<string, double> FiguresOf(string? program, params string[] args) => Parse(RunProgram(program, args));

    /// <summary>A child's output's <c>name value</c> lines as numbers by name.</summary>
    public static Dictionary<string, double> Parse(string output)
    {
        var figures = new Dictionary<string, double>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var value))
            {
                figures[parts[0]] = value;
            }
        }
        return figures;
    }
}
