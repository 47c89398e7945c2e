namespace Catchfire.Host;

/// <summary>Where settings, progress and the log live.</summary>
public static class DataFolder
{
    /// <summary>The folder given on the command line, else the user's local application data + "Catchfire" ($XDG_DATA_HOME or ~/.local/share on Linux).</summary>
    public static string Resolve(string? given) =>
        Path.GetFullPath(given ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Catchfire"));
}
