/*
 * Checks that a scene load tells the backend about each sprite when its file is first read,
 * whether the load runs at once or in the background. The test writes two scenes, each showing one
 * PNG that is nothing but a header, into a temporary content folder and loads them on a single
 * headless host, so the list of prepared sprites carries over from one step to the next.
 */
namespace Engine.Tests.Data;

public sealed class SpritePreparationTests
{
    // Enough of a PNG for the sprite reader: the signature and the size in the header chunk.
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[24];
        // Eight signature bytes, the chunk length 13 and the type IHDR fill bytes 0 to 15, which
        // puts the width at 16 and the height at 20, both big-endian as PNG stores them.
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static string SceneWith(string sprite) =>
        $$"""{ "roots": [ { "name": "Picture", "components": [ { "type": "SpriteRenderer", "sprite": { "asset": "{{sprite}}" } } ] } ] }""";

    [Fact]
    public void The_backend_hears_of_each_sprite_as_its_file_is_read_by_a_scene_load_at_once_or_in_the_background()
    {
        using var content = new TempContent()
            .With("Scenes/SceneList.json", """{ "scenes": ["Near", "Far"] }""")
            .With("Scenes/Near.scene", SceneWith("Near.png"))
            .With("Scenes/Far.scene", SceneWith("Far.png"))
            .With("Near.png", PngHeader(4, 4))
            .With("Far.png", PngHeader(8, 2));
        using var host = new HeadlessHost(content.Root);

        host.LoadScene("Near");
        Assert.Equal(["Near.png"], host.Backend.PreparedSprites);

        var far = SceneManager.LoadSceneAsync("Far");
        // The load finishes over later frames, so frames are run until it reports done before the
        // list is checked.
        host.RunUntilLoaded(() => far.isDone);
        Assert.Equal(["Near.png", "Far.png"], host.Backend.PreparedSprites);

        // Loaded once, announced once: a second use of the cached sprite reads no file.
        SceneManager.LoadScene("Near");
        host.RunFrame();
        Assert.Equal(["Near.png", "Far.png"], host.Backend.PreparedSprites);
    }
}
