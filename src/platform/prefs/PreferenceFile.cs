namespace Catchfire.Platform.Prefs;

/// <summary>Opens the preference file of a data folder, falling back to memory when it cannot be used.</summary>
public static class PreferenceFile
{
    /// <summary>
    /// The SQLite store in the folder's <see cref="SqlitePreferenceStore.FileName"/>, or, when the
    /// file cannot be used, an in-memory store and a message for the player. A damaged file is
    /// moved aside (never overwritten) so a fresh one is made at the next start; a file that is
    /// only unreadable (locked, no permission) is left where it is.
    /// </summary>
    public static IPreferenceStore OpenOrFallback(string dataFolder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataFolder, SqlitePreferenceStore.FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            return SqlitePreferenceStore.Open(path);
        }
        catch (PreferenceFileException e)
        {
            var kept = e.Damaged ? MoveAside(e.Path) : null;
            problem = e.Message + (e.Damaged
                ? kept is not null
                    ? $"; it was kept as {kept} and a new one will be made at the next start"
                    : "; it could not be moved aside and was left untouched"
                : "; it was left untouched")
                + "; settings and progress of this session stay in memory only";
            return new MemoryPreferenceStore();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the preference file {path} cannot be used ({e.Message}); it was left untouched; settings and progress of this session stay in memory only";
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>Renames a damaged file (and its WAL companions) to "NAME.broken-STAMP"; null when that fails.</summary>
    private static string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            foreach (var companion in new[] { "-wal", "-shm" })
                if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
