namespace Catchfire.Platform.Prefs;

/// <summary>Opens the preference file of a data folder, falling back to memory when it cannot be used.</summary>
public static class PreferenceFile
{
    private const string InMemory = "; settings and progress of this session stay in memory only";

    /// <summary>
    /// The SQLite store in the folder's <see cref="SqlitePreferenceStore.FileName"/>, with a
    /// message for the player when something was wrong (null when nothing was). A file the game
    /// cannot use (damaged, laid out otherwise, from a newer version of the game) is moved aside,
    /// never overwritten, and a fresh one takes its place; the message says where it went. A file
    /// that is only out of reach (locked, no permission) is left where it is, and so is one that
    /// cannot be moved: the session then runs on an in-memory store.
    /// </summary>
    public static IPreferenceStore OpenOrFallback(string dataFolder, out string? problem)
    {
        var path = Path.Combine(dataFolder, SqlitePreferenceStore.FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var store = SqlitePreferenceStore.Open(path);
            problem = store.LoadProblem;
            return store;
        }
        catch (PreferenceFileException e) when (e.AsideAs is { } asideAs)
        {
            var kept = MoveAside(e.Path, asideAs, out var whyNot);
            if (kept is null)
            {
                problem = $"{e.Message}; it could not be moved aside ({whyNot}) and was left untouched{InMemory}";
                return new MemoryPreferenceStore();
            }
            try
            {
                var fresh = SqlitePreferenceStore.Open(path);
                problem = $"{e.Message}; it was kept as {kept} and a fresh one was made in its place";
                return fresh;
            }
            catch (Exception again) when (again is PreferenceFileException or IOException or UnauthorizedAccessException)
            {
                problem = $"{e.Message}; it was kept as {kept}, but a fresh one could not be made ({again.Message}){InMemory}";
                return new MemoryPreferenceStore();
            }
        }
        catch (PreferenceFileException e)
        {
            problem = $"{e.Message}; it was left untouched{InMemory}";
            return new MemoryPreferenceStore();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the preference file {path} cannot be used ({e.Message}); it was left untouched{InMemory}";
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>Renames the file (and its WAL companions) to "NAME.LABEL-STAMP"; null, with the reason, when that fails.</summary>
    private static string? MoveAside(string path, string label, out string? whyNot)
    {
        whyNot = null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.{label}-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.{label}-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            foreach (var companion in new[] { "-wal", "-shm" })
                if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = e.Message;
            return null;
        }
    }
}
