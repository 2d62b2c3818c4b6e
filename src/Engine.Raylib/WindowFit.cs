namespace Engine;

/// <summary>The window's first size: the size asked for, shrunk with its aspect kept until it fills at most 90 % of the height it may use (the work area, else the monitor).</summary>
internal static class WindowFit
{
    public const float MaxShareOfMonitor = 0.9f;

    /// <summary>
    /// <paramref name="width"/> x <paramref name="height"/> when that fits (or the height to fit is
    /// unknown, <paramref name="monitorHeight"/> 0 or less); else the largest size of the same aspect
    /// whose height is at most 90 % of <paramref name="monitorHeight"/>.
    /// </summary>
    public static (int width, int height) Fit(int width, int height, int monitorHeight)
    {
        var maxHeight = (int)(monitorHeight * MaxShareOfMonitor);
        if (monitorHeight <= 0 || height <= maxHeight)
        {
            return (width, height);
        }
        return ((int)MathF.Round(width * (maxHeight / (float)height)), maxHeight);
    }
}
