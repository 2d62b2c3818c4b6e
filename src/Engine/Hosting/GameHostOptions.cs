using System.Numerics;

namespace Engine;

/// <summary>
/// What a game tells the host about itself. The engine names no game: the window, the view, the
/// data folder and the content folder all come from here, handed over by the game's entry point.
/// </summary>
public sealed record GameHostOptions
{
    /// <summary>The window's title; any text.</summary>
    public string Title { get; init; } = "Game";

    /// <summary>
    /// The name the window system groups the game's windows by (the X11 WM_CLASS); ASCII, since
    /// desktop files and window managers match it byte for byte.
    /// </summary>
    public string WindowClass { get; init; } = "Game";

    /// <summary>The window's size at start, in pixels, before it is fitted to the monitor.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>The size every scene is laid out for, in view pixels; the window letterboxes it.</summary>
    public Vector2 ViewSize { get; init; } = new(1080f, 1920f);

    /// <summary>The folder whose files asset keys name.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game's folder inside the platform's per-user data folder.</summary>
    public string DataFolderName { get; init; } = "Game";

    /// <summary>The environment variable that overrides the data folder; null for none.</summary>
    public string? DataFolderVariable { get; init; }

    /// <summary>
    /// The font file under <see cref="ContentRoot"/> (an asset key) of texts that name no font: its
    /// tables give every host's text layout, and the window draws with it. Null for none: layout
    /// then uses a fixed approximation and the window raylib's built-in font.
    /// </summary>
    public string? DefaultFontKey { get; init; }

    /// <summary>The default font's full path, or null when there is none or the file is missing.</summary>
    public string? DefaultFontPath => DefaultFontKey == null ? null : Path.Combine(ContentRoot, DefaultFontKey) is var p && File.Exists(p) ? Path.GetFullPath(p) : null;

    /// <summary>A PNG under <see cref="ContentRoot"/> (an asset key) for the window's icon; null for none.</summary>
    public string? IconKey { get; init; }

    /// <summary>Seed of the host's random generator; null for a fresh one from entropy.</summary>
    public ulong? Seed { get; init; }
}
