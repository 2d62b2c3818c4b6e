namespace FactorMatch.TestSupport;

/// <summary>A fact about files only Unix makes (named pipes at a path); reported as skipped elsewhere.</summary>
internal sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "needs a named pipe in the file system, which only Unix has";
        }
    }
}
