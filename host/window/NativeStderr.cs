using System.Runtime.InteropServices;

namespace Catchfire.Host.Window;

/// <summary>
/// Catches what native libraries write straight to the process's standard error (the sound
/// system's probing prints a screen of messages when there is no device), so it can go to the
/// log file instead of the console. Linux only; elsewhere the action just runs.
/// </summary>
public static partial class NativeStderr
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int fd, int fd2);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int fflush(IntPtr stream);

    /// <summary>Runs the action with file descriptor 2 sent to a temporary file; returns the action's result and what it wrote.</summary>
    public static (T result, string captured) Capture<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return (action(), "");
        var tmp = Path.Combine(Path.GetTempPath(), $"catchfire-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved;
        try
        {
            saved = dup(2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (action(), "");
        }
        if (saved < 0) return (action(), "");
        T result;
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                var fd = (int)file.SafeFileHandle.DangerousGetHandle();
                if (dup2(fd, 2) < 0) return (action(), "");
                try { result = action(); }
                finally
                {
                    fflush(IntPtr.Zero);
                    dup2(saved, 2);
                }
            }
            return (result, File.ReadAllText(tmp));
        }
        finally
        {
            close(saved);
            File.Delete(tmp);
        }
    }
}
