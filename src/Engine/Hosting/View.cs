namespace Engine;

/// <summary>The portrait view every scene is laid out for; the window letterboxes it.</summary>
public static class View
{
    public const float Width = 1080f;
    public const float Height = 1920f;
}
