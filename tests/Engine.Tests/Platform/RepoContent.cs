namespace Engine.Tests.Platform;

/// <summary>The repository's <c>content/</c> folder, found by walking up from the test binaries to the folder holding FactorMatch.slnx.</summary>
internal static class RepoContent
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "FactorMatch.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
            throw new DirectoryNotFoundException($"no FactorMatch.slnx above {AppContext.BaseDirectory}");
        }
    }
}
