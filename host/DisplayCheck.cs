namespace Catchfire.Host;

/// <summary>Whether a window can be opened at all, before trying.</summary>
public static class DisplayCheck
{
    /// <summary>
    /// False with a reason when there is plainly no display: on Linux and the BSDs, neither
    /// DISPLAY nor WAYLAND_DISPLAY is set. Elsewhere opening the window is the test.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return true;
        reason = "DISPLAY and WAYLAND_DISPLAY are not set";
        return false;
    }
}
