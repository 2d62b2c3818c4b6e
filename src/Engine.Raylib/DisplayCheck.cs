namespace Engine;

/// <summary>Whether a window can open here, asked before the platform layer tries (raylib aborts the process without one).</summary>
public static class DisplayCheck
{
    /// <summary>False on Linux when neither DISPLAY nor WAYLAND_DISPLAY is set; <paramref name="reason"/> says so.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }
        reason = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session or a virtual X server (Xvfb :99 & DISPLAY=:99).";
        return false;
    }
}
