namespace Engine;

/// <summary>
/// Where a desktop window stands: its top-left corner and size in screen pixels while windowed, and
/// whether it fills its monitor instead.
/// </summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullscreen)
{
    /// <summary>Smallest window size the game allows; below it the view is no longer usable.</summary>
    public const int MinWidth = 135;

    public const int MinHeight = 240;

    // How much of the window's top strip (where the title bar is grabbed) must lie on a screen.
    private const int GrabWidth = 100;
    private const int GrabHeight = 40;

    /// <summary>
    /// The placement to open with: <paramref name="wanted"/> where it fits the screens, otherwise the
    /// default fit for what does not. A size out of range (below the minimum or larger than every
    /// screen) takes <paramref name="defaultWidth"/> x <paramref name="defaultHeight"/>; a position
    /// that leaves no grabbable strip of the window on any screen (a monitor since unplugged) is
    /// centred on the first screen. <paramref name="problem"/> says in one line what fell back, or
    /// is null when nothing did.
    /// </summary>
    public static WindowPlacement Resolve(WindowPlacement wanted, int defaultWidth, int defaultHeight, IReadOnlyList<(int x, int y, int width, int height)> screens, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(screens);
        problem = null;
        var (width, height) = (wanted.width, wanted.height);
        if (width < MinWidth || height < MinHeight || !FitsSomeScreen(width, height, screens))
        {
            problem = $"window size {width}x{height} does not fit a screen";
            (width, height) = (defaultWidth, defaultHeight);
        }
        var (x, y) = (wanted.x, wanted.y);
        if (!Grabbable(x, y, width, screens))
        {
            problem = (problem == null ? "" : problem + "; ") + $"window position {x},{y} is on no screen";
            var (sx, sy, sw, sh) = screens.Count > 0 ? screens[0] : (0, 0, width, height);
            (x, y) = (sx + ((sw - width) / 2), sy + ((sh - height) / 2));
        }
        return new WindowPlacement(x, y, width, height, wanted.fullscreen);
    }

    private static bool FitsSomeScreen(int width, int height, IReadOnlyList<(int x, int y, int width, int height)> screens)
    {
        foreach (var s in screens)
        {
            if (width <= s.width && height <= s.height)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Grabbable(int x, int y, int width, IReadOnlyList<(int x, int y, int width, int height)> screens)
    {
        var grab = Math.Min(GrabWidth, width);
        foreach (var s in screens)
        {
            // Long arithmetic: a hand-edited file may hold positions near the ends of int.
            var overlapX = Math.Min((long)x + width, (long)s.x + s.width) - Math.Max(x, s.x);
            var overlapY = Math.Min((long)y + GrabHeight, (long)s.y + s.height) - Math.Max(y, s.y);
            if (overlapX >= grab && overlapY >= GrabHeight)
            {
                return true;
            }
        }
        return false;
    }
}
