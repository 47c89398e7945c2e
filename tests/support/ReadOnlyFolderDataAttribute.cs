using Xunit.Sdk;

namespace Catchfire.Tests.Support;

/// <summary>
/// The row "a read-only folder": a folder this test may not write in, or the row is skipped with
/// the reason. An ordinary user gets the test's own folder with its write permission taken away;
/// root writes anywhere it likes, so it gets a folder of the kernel's (/sys/kernel) instead.
/// </summary>
public sealed class ReadOnlyFolderDataAttribute : DataAttribute
{
    private static readonly bool Root = OperatingSystem.IsLinux() && Environment.UserName == "root";
    private const string KernelFolder = "/sys/kernel";

    public ReadOnlyFolderDataAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "a folder is made read-only here through Unix permissions";
        else if (Root && !Directory.Exists(KernelFolder)) Skip = $"running as root, which writes anywhere, and there is no {KernelFolder} to stand in for a read-only folder";
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => new[] { new object[] { "a read-only folder" } };

    /// <summary>The folder to start from: the given one holding a saved file (written by <paramref name="save"/>) and made read-only, or root's stand-in.</summary>
    public static string Make(string folder, Action save)
    {
        if (Root) return KernelFolder;
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("a folder is made read-only here through Unix permissions");
        save();
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return folder;
    }
}
