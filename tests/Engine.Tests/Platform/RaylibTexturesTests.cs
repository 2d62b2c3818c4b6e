namespace Engine.Tests.Platform;

/// <summary>Pictures decoded ahead of their first draw (CPU only: no window needed).</summary>
public sealed class RaylibTexturesTests
{
    [Fact]
    public void Every_read_of_a_picture_shares_one_decode_instead_of_keeping_one_each()
    {
        var path = Directory.EnumerateFiles(Path.Combine(RepoPaths.Content, "Assets"), "*.png", SearchOption.AllDirectories).First();
        using var textures = new RaylibTextures();

        // Each scene load reads the picture again, as a new sprite the asset cache then drops.
        for (var i = 0; i < 5; i++)
        {
            textures.Prepare(new Sprite("Assets/a.png", path, 4, 4));
        }

        Assert.Equal(1, textures.PendingDecodes);
    }
}
