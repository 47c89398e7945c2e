namespace Catchfire.Platform.Prefs;

/// <summary>The preference file could not be opened or read.</summary>
public sealed class PreferenceFileException : Exception
{
    public PreferenceFileException(string path, bool damaged, string reason, Exception? inner = null)
        : base($"the preference file {path} {(damaged ? "is damaged" : "cannot be used")} ({reason})", inner)
    {
        Path = path;
        Damaged = damaged;
        Reason = reason;
    }

    public string Path { get; }

    /// <summary>True when the file's content is broken (not a database, or corrupt pages), as opposed to locked or unreadable.</summary>
    public bool Damaged { get; }

    public string Reason { get; }
}
