namespace Engine.Tests.Services;

public class DataFolderTests
{
    private const string Home = "/home/ada";

    [Theory]
    [InlineData(new[] { "--data-dir", "/srv/a" }, "/srv/env", "/xdg", "/srv/a")]
    [InlineData(new[] { "--data-dir=/srv/b" }, "/srv/env", null, "/srv/b")]
    [InlineData(new[] { "--data-dir", "/srv/a", "--data-dir=/srv/last" }, null, null, "/srv/last")]
    [InlineData(new[] { "--other", "x" }, "/srv/env", "/xdg", "/srv/env")]
    [InlineData(new string[0], "", "/xdg", "/xdg/FactorMatch")]
    [InlineData(new string[0], null, "/xdg", "/xdg/FactorMatch")]
    [InlineData(new string[0], null, null, "/home/ada/.local/share/FactorMatch")]
    [InlineData(new string[0], null, "relative/xdg", "/home/ada/.local/share/FactorMatch")]
    public void Linux_precedence_is_flag_then_environment_then_xdg_then_home(string[] args, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { ["FACTORMATCH_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = Home };

        string resolved = DataFolder.Resolve(args, name => vars.GetValueOrDefault(name), HostPlatform.Linux);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void Other_platforms_use_their_per_user_folder()
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = Home, ["LOCALAPPDATA"] = @"C:\Users\ada\AppData\Local", ["XDG_DATA_HOME"] = "/xdg" };

        Assert.Equal("/home/ada/Library/Application Support", DataFolder.PlatformBase(HostPlatform.MacOS, name => vars.GetValueOrDefault(name)));
        Assert.Equal(@"C:\Users\ada\AppData\Local", DataFolder.PlatformBase(HostPlatform.Windows, name => vars.GetValueOrDefault(name)));
        Assert.Equal("/home/ada/Library/Application Support/FactorMatch", DataFolder.Resolve([], name => vars.GetValueOrDefault(name), HostPlatform.MacOS));
    }

    [Fact]
    public void A_relative_override_becomes_a_full_path()
    {
        string resolved = DataFolder.Resolve(["--data-dir", "saves"], _ => null);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void A_flag_without_a_folder_fails_loudly(string flag)
    {
        var e = Assert.Throws<ArgumentException>(() => DataFolder.Resolve([flag], _ => "/srv/env"));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EnsureExists_creates_missing_parents()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "a", "b");

        Assert.Equal(path, DataFolder.EnsureExists(path));
        Assert.True(Directory.Exists(path));
    }
}
