/*
 * Checks how the data folder is chosen: an explicit flag wins, then the game's own environment
 * variable, then the platform's per-user folder with the game's folder name added. The variable
 * lookup is passed in as a function, so no test changes the real environment. Only the last test
 * creates folders.
 */
namespace Engine.Tests.Services;

public class DataFolderTests
{
    private const string Home = "/home/ada";
    private static readonly GameHostOptions s_game = new() { DataFolderName = "FactorMatch", DataFolderVariable = "FACTORMATCH_DATA_DIR" };

    [Theory]
    [InlineData("/srv/a", "/srv/env", "/xdg", "/srv/a")]
    [InlineData(null, "/srv/env", "/xdg", "/srv/env")]
    [InlineData("", "/srv/env", "/xdg", "/srv/env")]
    [InlineData(null, "", "/xdg", "/xdg/FactorMatch")]
    [InlineData(null, null, "/xdg", "/xdg/FactorMatch")]
    [InlineData(null, null, null, "/home/ada/.local/share/FactorMatch")]
    [InlineData(null, null, "relative/xdg", "/home/ada/.local/share/FactorMatch")]
    public void Linux_precedence_is_flag_then_environment_then_xdg_then_home(string? flag, string? env, string? xdg, string expected)
    {
        // An empty flag or variable counts as unset, and a relative XDG path is ignored in favour
        // of the home folder. An override is used as it stands, so "/srv/a" gets no game name
        // appended.
        var vars = new Dictionary<string, string?> { ["FACTORMATCH_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = Home };

        string resolved = DataFolder.Resolve(s_game, flag, name => vars.GetValueOrDefault(name), HostPlatform.Linux);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void Other_platforms_use_their_per_user_folder()
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = Home, ["LOCALAPPDATA"] = @"C:\Users\ada\AppData\Local", ["XDG_DATA_HOME"] = "/xdg" };

        // PlatformBase stops before the game's name, which Resolve adds. XDG_DATA_HOME is set here
        // to show that macOS pays no attention to it.
        Assert.Equal("/home/ada/Library/Application Support", DataFolder.PlatformBase(HostPlatform.MacOS, name => vars.GetValueOrDefault(name), s_game));
        Assert.Equal(@"C:\Users\ada\AppData\Local", DataFolder.PlatformBase(HostPlatform.Windows, name => vars.GetValueOrDefault(name), s_game));
        Assert.Equal("/home/ada/Library/Application Support/FactorMatch", DataFolder.Resolve(s_game, null, name => vars.GetValueOrDefault(name), HostPlatform.MacOS));
    }

    [Fact]
    public void A_relative_override_becomes_a_full_path()
    {
        string resolved = DataFolder.Resolve(s_game, "saves", _ => null);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }

    [Fact]
    public void A_game_without_a_variable_reads_none()
    {
        var vars = new Dictionary<string, string?> { ["FACTORMATCH_DATA_DIR"] = "/srv/env", ["HOME"] = Home };

        // These options name no variable, so the one that is set must go unread and HOME decides.
        string resolved = DataFolder.Resolve(new GameHostOptions { DataFolderName = "Other" }, null, name => vars.GetValueOrDefault(name), HostPlatform.Linux);

        Assert.Equal("/home/ada/.local/share/Other", resolved);
    }

    [Fact]
    public void EnsureExists_creates_missing_parents()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "a", "b");

        // The path comes back unchanged, so a caller can create and use the folder in one
        // expression.
        Assert.Equal(path, DataFolder.EnsureExists(path));
        Assert.True(Directory.Exists(path));
    }
}
