namespace Catchfire.Host;

/// <summary>Why writing a file or standard output failed, in the words of the system underneath.</summary>
internal static class WriteFailure
{
    /// <summary>
    /// Why <paramref name="path"/> could not be written: a folder of that name, a file where a
    /// folder should be, or the system's own reason (permission denied, read-only file system).
    /// </summary>
    public static string Why(string path, Exception e)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return "there is a folder of that name";
        for (var dir = Path.GetDirectoryName(full); dir is not null && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
        return Reason(e);
    }

    /// <summary>The innermost message: .NET wraps the system's reason ("Bad file descriptor") in a vaguer one ("Access to the path is denied").</summary>
    public static string Reason(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e.Message;
    }

    /// <summary>
    /// Writes a line of the program's report to standard output. When it cannot be written (the
    /// output closed, a full disk behind a redirect), the <see cref="IOException"/> says what was lost.
    /// </summary>
    public static void WriteLine(TextWriter output, string what, string line)
    {
        try
        {
            output.WriteLine(line);
            output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not write {what} to standard output: {Reason(e)}", e);
        }
    }
}
