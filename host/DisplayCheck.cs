using System.Runtime.InteropServices;

namespace Catchfire.Host;

/// <summary>
/// Whether a window can be opened, found out before raylib tries: raylib's window opening does not
/// survive a display that cannot be reached (it goes on without a graphics context and crashes),
/// so the program looks first and runs the headless demo instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// On Linux and the BSDs the window needs an X display (raylib's windowing here speaks X11,
    /// also through XWayland): false with a reason when DISPLAY is unset or its display does not
    /// answer. Elsewhere there is always a display.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment, Func<bool> xDisplayOpens, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "DISPLAY and WAYLAND_DISPLAY are not set"
                : "only WAYLAND_DISPLAY is set, and the window needs an X display (DISPLAY, e.g. through XWayland)";
            return false;
        }
        if (xDisplayOpens()) return true;
        reason = $"the X display '{display}' cannot be opened";
        return false;
    }

    /// <summary>The check for this process: its environment and a real connection attempt.</summary>
    public static bool HasDisplay(out string? reason) =>
        HasDisplay(Environment.GetEnvironmentVariable, XDisplayOpens, out reason);

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);

    // An X server resets itself when its last client leaves, and the window's own connection
    // would wait for that: the probe stays connected until the window is open.
    private static IntPtr probe;

    /// <summary>Closes the connection the check made (call once the window is open, or will not be).</summary>
    public static void Release()
    {
        if (probe == IntPtr.Zero) return;
        XCloseDisplay(probe);
        probe = IntPtr.Zero;
    }

    private static bool XDisplayOpens()
    {
        try
        {
            if (probe != IntPtr.Zero) return true;
            probe = XOpenDisplay(IntPtr.Zero);
            return probe != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X client library: the window could not open either
        }
    }
}
