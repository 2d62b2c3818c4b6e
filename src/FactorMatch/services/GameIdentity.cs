using System.Reflection;
using Engine;

namespace Match3;

/// <summary>What the host needs to know of this game: its window, its view, its data folder.</summary>
public static class GameIdentity
{
    /// <summary>The version the build was given (Directory.Build.props).</summary>
    public static string Version { get; } =
        typeof(GameIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string DataFolderVariable = "FACTORMATCH_DATA_DIR";

    /// <summary>The game's options with the content folder beside the program; callers add a seed or another content root.</summary>
    public static GameHostOptions HostOptions { get; } = new()
    {
        Title = "因数三消",
        WindowClass = "FactorMatch",
        WindowWidth = 540,
        WindowHeight = 960,
        ViewSize = new System.Numerics.Vector2(1080f, 1920f),
        DataFolderName = "FactorMatch",
        DataFolderVariable = DataFolderVariable,
        IconKey = "Assets/01.Sprites/UI/Icon.png",
        DefaultFontKey = GameSetUp.FontKey,
    };
}
