namespace Catchfire.Platform.Prefs;

/// <summary>The preference file could not be opened or read.</summary>
public sealed class PreferenceFileException : Exception
{
    /// <param name="problem">What is wrong, said of the file: "is damaged (…)", "cannot be used (…)".</param>
    public PreferenceFileException(string path, string? asideAs, string problem, Exception? inner = null)
        : base($"the preference file {path} {problem}", inner)
    {
        Path = path;
        AsideAs = asideAs;
    }

    public string Path { get; }

    /// <summary>
    /// The word the file is set aside under ("broken": damaged, or not laid out as this game's;
    /// "newer": written by a newer version of the game), so a fresh one can take its place. Null
    /// when the file is only out of reach (locked, no permission) and stays where it is.
    /// </summary>
    public string? AsideAs { get; }
}
