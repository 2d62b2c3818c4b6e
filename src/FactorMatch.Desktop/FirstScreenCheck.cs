using Engine;

namespace Match3;

/// <summary>
/// What the first screen needs, checked before the window opens: the font, the title's template with
/// every picture it shows, and the first scenes. A damaged one would otherwise leave the backdrop
/// alone in the window with no way forward; here it is the damaged-install error naming the file.
/// </summary>
internal static class FirstScreenCheck
{
    /// <summary>Throws the asset error of the first damage found, which names the file (and, for data, the place in it).</summary>
    public static void Run(GameHostOptions options, string firstScene)
    {
        var font = Path.Combine(options.ContentRoot, GameSetUp.FontKey);
        if (!File.Exists(font))
        {
            throw new AssetException(GameSetUp.FontKey, $"{GameSetUp.FontKey}: the game's font is missing");
        }
        if (!IsFont(font))
        {
            throw new AssetException(GameSetUp.FontKey, $"{GameSetUp.FontKey}: not a TrueType or OpenType font");
        }
        // A host of its own, gone before the game's: what it loaded strictly is read again by the game.
        var game = GameHost.Current;
        using (var check = new HeadlessHost(options.ContentRoot))
        {
            check.MakeCurrent();
            Assets.Load<Template>(PanelKeys.Title);
            foreach (var scene in new[] { firstScene, GameLauncher.NextScene }.Distinct())
            {
                SceneManager.LoadScene(scene);
            }
        }
        game?.MakeCurrent();
    }

    // The four bytes every font file starts with: TrueType, OpenType, Apple TrueType, a collection.
    private static bool IsFont(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (file.Read(head) < 4)
            {
                return false;
            }
            return head.SequenceEqual(stackalloc byte[] { 0, 1, 0, 0 }) || head.SequenceEqual("OTTO"u8) || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
