namespace Engine;

/// <summary>The view every scene is laid out for (the running host's <see cref="GameHostOptions.ViewSize"/>); the window letterboxes it.</summary>
public static class View
{
    private static readonly GameHostOptions s_defaults = new();

    public static float Width => (GameHost.Current?.Options ?? s_defaults).ViewSize.X;

    public static float Height => (GameHost.Current?.Options ?? s_defaults).ViewSize.Y;
}
