using Microsoft.Data.Sqlite;

namespace Catchfire.Platform.Prefs;

/// <summary>
/// The preference store in an SQLite file: every value is read at open and held in memory; writes
/// collect until <see cref="Flush"/>, which saves them in one transaction. The file uses WAL with
/// synchronous=FULL (writes are rare, durability is cheap) and no connection pooling, so the file
/// is released when the store is disposed. A flush that fails keeps its values for the next one
/// and reports the failure once through <see cref="Problem"/>. The file's layout carries a version
/// (SQLite's user_version), so a file from a newer version of the game is told apart.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "preferences.db";

    // Step i brings a file's layout from version i to i + 1; a new layout adds a step (and, when
    // it changes the prefs table, the check in LayoutProblem).
    private static readonly string[] Upgrades =
    {
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL)",
    };

    /// <summary>The version of the layout this game writes; a file with a higher one is from a newer version of the game.</summary>
    public static int LayoutVersion => Upgrades.Length;

    // Another program holding the file locked costs a start or a save about this long, not the
    // library's half a minute: the player waits on both.
    private const int LockWaitSeconds = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly Dictionary<string, PreferenceValue> dirty = new(StringComparer.Ordinal);
    private string? lastProblem;
    private bool disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, PreferenceValue> values, string? loadProblem)
    {
        Path = path;
        this.connection = connection;
        this.values = values;
        LoadProblem = loadProblem;
    }

    public string Path { get; }

    /// <summary>Receives a message when a flush fails (once per distinct failure); standard error when unset.</summary>
    public Action<string>? Problem { get; set; }

    /// <summary>
    /// What was wrong with the values read at open, or null: keys that hold no number this store
    /// writes read as their defaults, and stay in the file as they are until they are set anew.
    /// </summary>
    public string? LoadProblem { get; }

    /// <summary>Writes not yet saved (a failed flush leaves them here).</summary>
    public int PendingWrites => dirty.Count;

    /// <summary>
    /// Opens (or creates) the file, brings its layout up to <see cref="LayoutVersion"/> and reads
    /// every value. Throws <see cref="PreferenceFileException"/> when the file is damaged, laid
    /// out otherwise than this game's, from a newer version of the game, or cannot be used (locked,
    /// no permission); the file is then left as it was.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            // Everything is checked before the first write, so a file that is set aside is set
            // aside as it was found.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok") throw new PreferenceFileException(full, "broken", $"is damaged (integrity check: {check})");
            var stored = (long)Scalar(connection, "PRAGMA user_version")!;
            if (stored > LayoutVersion)
                throw new PreferenceFileException(full, "newer", $"was written by a newer version of the game (layout {stored}; this one knows up to {LayoutVersion})");
            if (stored < 0)
                throw new PreferenceFileException(full, "broken", $"is not laid out as this game's preference file (layout {stored})");
            var hasTable = Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'") is > 0L;
            // Files written before layouts had versions hold layout 1.
            var version = stored == 0 && hasTable ? 1 : (int)stored;
            if (version > 0 && LayoutProblem(connection) is { } layout)
                throw new PreferenceFileException(full, "broken", $"is not laid out as this game's preference file ({layout})");
            Scalar(connection, "PRAGMA journal_mode=WAL");
            Scalar(connection, "PRAGMA synchronous=FULL");
            if (version < LayoutVersion || stored != version) Upgrade(connection, version);
            var values = ReadAll(connection, full, out var loadProblem);
            return new SqlitePreferenceStore(full, connection, values, loadProblem);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            var damaged = e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;
            throw new PreferenceFileException(full, damaged ? "broken" : null, $"{(damaged ? "is damaged" : "cannot be used")} ({e.Message})", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>What keeps the prefs table from serving the store, or null when it is as every layout has it.</summary>
    private static string? LayoutProblem(SqliteConnection c)
    {
        var columns = new List<(string name, string type, bool key)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetString(1), r.GetInt64(2) != 0));
        }
        var ours = columns.Count == 2
            && columns.Exists(col => col is { name: "value", key: false })
            && columns.Exists(col => col.name == "key" && col.key && col.type.Equals("TEXT", StringComparison.OrdinalIgnoreCase));
        if (ours) return null;
        var found = columns.Count == 0 ? "no columns" : "columns " + string.Join(", ", columns.Select(col => $"{col.name} {col.type}{(col.key ? " primary key" : "")}".TrimEnd()));
        return $"its table prefs has {found}, not key TEXT primary key and value";
    }

    /// <summary>Runs the layout steps from the given version on and marks the file with the current version, all in one transaction.</summary>
    private static void Upgrade(SqliteConnection c, int from)
    {
        using var tx = c.BeginTransaction();
        for (var v = from; v < Upgrades.Length; v++) Scalar(c, Upgrades[v], tx);
        // A pragma takes no parameters; the version is our own constant.
        Scalar(c, $"PRAGMA user_version = {LayoutVersion}", tx);
        tx.Commit();
    }

    private static Dictionary<string, PreferenceValue> ReadAll(SqliteConnection c, string path, out string? problem)
    {
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var unusable = new List<string>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            switch (r.GetString(2))
            {
                case "integer" when r.GetInt64(1) is >= int.MinValue and <= int.MaxValue:
                    result[key] = PreferenceValue.Of((int)r.GetInt64(1));
                    break;
                case "integer":
                    unusable.Add($"'{key}' (the integer {r.GetInt64(1)}, beyond 32 bits)");
                    break;
                case "real" when float.IsFinite((float)r.GetDouble(1)):
                    result[key] = PreferenceValue.Of((float)r.GetDouble(1));
                    break;
                case "real":
                    unusable.Add($"'{key}' (the real {r.GetDouble(1).ToString(System.Globalization.CultureInfo.InvariantCulture)}, beyond a float)");
                    break;
                case var kind:
                    unusable.Add($"'{key}' (a {kind} value)");
                    break;
            }
        }
        problem = unusable.Count == 0 ? null
            : $"the preference file {path} has keys that hold no number the game stores: {string.Join(", ", unusable)}; they read as their defaults and stay in the file until the game sets them anew";
        return result;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && !v.isFloat ? (int)v.integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.isFloat ? v.real : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value)
    {
        Guard.Finite(value, key, "preference value");
        Set(key, PreferenceValue.Of(value));
    }

    private void Set(string key, PreferenceValue v)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        values[key] = v;
        dirty[key] = v;
    }

    public void Flush()
    {
        if (disposed || dirty.Count == 0) return;
        try
        {
            using var tx = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            var key = cmd.Parameters.Add("$key", SqliteType.Text);
            var value = cmd.Parameters.Add("$value", SqliteType.Integer);
            foreach (var (k, v) in dirty)
            {
                key.Value = k;
                value.SqliteType = v.isFloat ? SqliteType.Real : SqliteType.Integer;
                value.Value = v.isFloat ? (object)(double)v.real : v.integer;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            dirty.Clear();
            lastProblem = null;
        }
        catch (SqliteException e)
        {
            var message = $"could not save preferences to {Path} ({e.Message}); {dirty.Count} value(s) kept in memory for the next save";
            if (message == lastProblem) return;
            lastProblem = message;
            if (Problem is { } report) report(message);
            else Console.Error.WriteLine("error: " + message);
        }
    }

    /// <summary>Flushes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        connection.Dispose();
    }
}
