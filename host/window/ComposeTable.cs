using System.Runtime.InteropServices;

namespace Catchfire.Host.Window;

/// <summary>
/// The window's X input method reads the locale's compose table as it opens (some 6,000 lines
/// parsed a character at a time: about a fifth of the window's opening here) so that dead keys
/// can compose typed text. The game reads keys, never typed text, so before the window opens the
/// process points the input method at an empty table. Only this process's C environment changes.
/// </summary>
public static unsafe class ComposeTable
{
    /// <summary>Sets XCOMPOSEFILE to /dev/null for this process, on Linux and the BSDs (elsewhere there is no X input method).</summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // The C library's own setenv: .NET keeps a copy of the environment that native code never reads.
        if (!NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "setenv", out var setenv)) return;
        fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8)
            ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, value, 1);
    }
}
