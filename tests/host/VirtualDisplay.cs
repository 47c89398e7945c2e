using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Catchfire.Tests.Host;

/// <summary>
/// An X server of the test's own (Xvfb), which the test can act on as a player would: close a
/// window with its close button (the window manager's delete request) and press keys (XTest),
/// so quick taps reach the program the way a fast finger's do.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;
    private readonly IntPtr display;

    /// <summary>Why a display of the test's own cannot be had here, or null when it can.</summary>
    public static string? Unavailable { get; } = FindUnavailable();

    private static string? FindUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "a virtual X display needs Linux";
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "Xvfb")))) return "no Xvfb (install xvfb: scripts/test.sh does when it runs as root)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _) || !NativeLibrary.TryLoad("libXtst.so.6", out _)) return "libX11 or libXtst is missing";
        return null;
    }

    public VirtualDisplay()
    {
        // Xvfb picks a free display number and writes it to its standard output.
        server = Process.Start(new ProcessStartInfo("Xvfb", new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number");
        Name = ":" + number.Trim();
        display = XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to the virtual display {Name}");
    }

    /// <summary>The display's name for DISPLAY (":3").</summary>
    public string Name { get; }

    /// <summary>Gives the keyboard to the window with this title (no window manager does it here); false when there is no such window yet.</summary>
    public bool Focus(string title)
    {
        if (Find(XDefaultRootWindow(display), title) is not { } window) return false;
        XSetInputFocus(display, window, RevertToParent, 0);
        XFlush(display);
        return true;
    }

    /// <summary>Asks the window with this title to close, as its close button does.</summary>
    public void Close(string title)
    {
        var window = Find(XDefaultRootWindow(display), title) ?? throw new InvalidOperationException($"no window '{title}' on {Name}");
        var message = new ClientMessage
        {
            type = ClientMessageType,
            display = display,
            window = window,
            messageType = XInternAtom(display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
        };
        if (XSendEvent(display, window, false, 0, ref message) == 0) throw new InvalidOperationException("XSendEvent failed");
        XFlush(display);
    }

    /// <summary>Presses the keys in order and lets them go in reverse order, all at once: the program sees them between two of its frames.</summary>
    public void Tap(params ulong[] keysyms)
    {
        var codes = keysyms.Select(k => (uint)XKeysymToKeycode(display, k)).ToArray();
        foreach (var c in codes) XTestFakeKeyEvent(display, c, true, 0);
        foreach (var c in codes.Reverse()) XTestFakeKeyEvent(display, c, false, 0);
        XFlush(display);
    }

    public const ulong Space = 0x20, Return = 0xff0d, AltLeft = 0xffe9;

    private ulong? Find(ulong window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            var found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
                if (Find((ulong)Marshal.ReadInt64(children, i * 8), title) is { } w) return w;
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private const int ClientMessageType = 33, RevertToParent = 2;

    // XClientMessageEvent padded to the size of an XEvent (24 longs).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public ulong window;
        [FieldOffset(40)] public ulong messageType;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public long l0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessage message);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
