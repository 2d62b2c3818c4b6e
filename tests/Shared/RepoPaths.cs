namespace FactorMatch.TestSupport;

/// <summary>Folders of the repository, found by walking up from the test binaries to the folder holding FactorMatch.slnx.</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "FactorMatch.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException($"no FactorMatch.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>The repository's <c>content/</c> folder, the game's data as it is checked in.</summary>
    public static string Content => Path.Combine(Root, "content");
}
