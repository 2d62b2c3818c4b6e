/*
 * Checks how an asset key becomes a path under the content root, and which keys are refused on the
 * way. The tests call AssetKey.Resolve directly for the key rules and Assets.Load for what a
 * caller sees. Those that load need a HeadlessHost opened on the same TempContent root, because
 * Assets works on the running host.
 */
namespace Engine.Tests.Data;

public sealed class AssetKeyTests
{
    [Theory]
    [InlineData("../x", "'..' segment")]
    [InlineData("a/../../b", "'..' segment")]
    [InlineData("/etc/passwd", "rooted path")]
    [InlineData("C:/Windows/win.ini", "drive letter")]
    [InlineData("a\\b", "backslash")]
    [InlineData("a\0b", "control character")]
    [InlineData("a\nb", "control character")]
    [InlineData("", "empty")]
    [InlineData("a//b", "empty segment")]
    public void Keys_that_could_leave_the_root_are_refused(string key, string why)
    {
        using var content = new TempContent();

        var e = Assert.Throws<AssetException>(() => AssetKey.Resolve(content.Root, key));

        Assert.Contains(why, e.Message, StringComparison.Ordinal);
        // The exception carries the key exactly as it was passed in, even when it holds control
        // characters.
        Assert.Equal(key, e.Key);
    }

    [Fact]
    public void Symbolic_links_that_point_outside_the_root_are_refused_and_inside_ones_kept()
    {
        // A second temporary folder stands outside the root, so the links made below have a real
        // target to leak.
        using var outside = new TempContent().With("secret.prefab", "{}");
        using var content = new TempContent().With("real/ok.prefab", "{}");
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "out"), outside.Root);
        File.CreateSymbolicLink(Path.Combine(content.Root, "file.prefab"), Path.Combine(outside.Root, "secret.prefab"));
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "in"), Path.Combine(content.Root, "real"));

        // Here the link is a folder in the middle of the key; in the next check it is the file
        // itself, so every segment has to be looked at, not just the last.
        Assert.Contains("symbolic link", Assert.Throws<AssetException>(() => AssetKey.Resolve(content.Root, "out/secret.prefab")).Message, StringComparison.Ordinal);
        Assert.Contains("symbolic link", Assert.Throws<AssetException>(() => AssetKey.Resolve(content.Root, "file.prefab")).Message, StringComparison.Ordinal);
        // The accepted path keeps the link's own name, "in", rather than the "real" folder it
        // leads to.
        Assert.Equal(Path.Combine(content.Root, "in", "ok.prefab"), AssetKey.Resolve(content.Root, "in/ok.prefab"));
        using var host = new HeadlessHost(content.Root);
        Assert.Throws<AssetException>(() => Assets.Load<Template>("out/secret.prefab"));
    }

    [Fact]
    public void Missing_file_says_no_asset_at_key()
    {
        using var content = new TempContent();
        using var host = new HeadlessHost(content.Root);

        var e = Assert.Throws<AssetException>(() => Assets.Load<Sprite>("Art/none.png"));

        Assert.Equal("no asset at key 'Art/none.png'", e.Message);
    }

    [Fact]
    public void A_named_pipe_or_a_link_loop_at_a_key_is_a_clear_error_and_never_opened()
    {
        using var content = new TempContent();
        NamedPipe.Make(Path.Combine(content.Root, "pipe.prefab"));
        File.CreateSymbolicLink(Path.Combine(content.Root, "a.prefab"), Path.Combine(content.Root, "b.prefab"));
        // Closes the loop a to b to a; the first link could be made before its target existed.
        File.CreateSymbolicLink(Path.Combine(content.Root, "b.prefab"), Path.Combine(content.Root, "a.prefab"));
        using var host = new HeadlessHost(content.Root);

        // Opening a pipe that has no writer can block for good, so the load runs under a guard
        // that fails the test instead of hanging it.
        var pipe = NamedPipe.MustNotBlock(Path.Combine(content.Root, "pipe.prefab"), () => Record.Exception(() => Assets.Load<Template>("pipe.prefab")));
        var loop = Record.Exception(() => Assets.Load<Template>("a.prefab"));

        Assert.Equal("pipe.prefab: not a regular file (a named pipe, socket or device)", Assert.IsType<AssetException>(pipe).Message);
        Assert.Equal("a.prefab: its symbolic links lead round in a loop", Assert.IsType<AssetException>(loop).Message);
    }
}
