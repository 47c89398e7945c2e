namespace Catchfire.Host;

/// <summary>Where settings, progress and the log live.</summary>
public static class DataFolder
{
    /// <summary>The folder given on the command line, else the user's local application data + "Catchfire" ($XDG_DATA_HOME or ~/.local/share on Linux).</summary>
    public static string Resolve(string? given) =>
        Path.GetFullPath(given ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Catchfire"));

    /// <summary>
    /// The folder named by --data-dir (as "--data-dir DIR", "--data-dir=DIR" or "--data-dir:DIR"),
    /// looked up before the command line is parsed, as the content cache is opened that early;
    /// null when there is none. Should the parse read the arguments otherwise, the cache merely
    /// lives in another folder: it holds nothing that depends on where it is. A blank value is
    /// left to the parse, which reports it.
    /// </summary>
    public static string? Peek(string[] args)
    {
        string? found = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--") break;
            if (a == "--data-dir" && i + 1 < args.Length) found = args[++i];
            else if (a.StartsWith("--data-dir=", StringComparison.Ordinal) || a.StartsWith("--data-dir:", StringComparison.Ordinal)) found = a["--data-dir=".Length..];
        }
        return string.IsNullOrWhiteSpace(found) ? null : found;
    }
}
