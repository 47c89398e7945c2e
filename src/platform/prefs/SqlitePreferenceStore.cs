using Microsoft.Data.Sqlite;

namespace Catchfire.Platform.Prefs;

/// <summary>
/// The preference store in an SQLite file: every value is read at open and held in memory; writes
/// collect until <see cref="Flush"/>, which saves them in one transaction. The file uses WAL with
/// synchronous=FULL (writes are rare, durability is cheap) and no connection pooling, so the file
/// is released when the store is disposed. A flush that fails keeps its values for the next one
/// and reports the failure once through <see cref="Problem"/>.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "preferences.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly Dictionary<string, PreferenceValue> dirty = new(StringComparer.Ordinal);
    private string? lastProblem;
    private bool disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, PreferenceValue> values)
    {
        Path = path;
        this.connection = connection;
        this.values = values;
    }

    public string Path { get; }

    /// <summary>Receives a message when a flush fails (once per distinct failure); standard error when unset.</summary>
    public Action<string>? Problem { get; set; }

    /// <summary>Writes not yet saved (a failed flush leaves them here).</summary>
    public int PendingWrites => dirty.Count;

    /// <summary>
    /// Opens (or creates) the file and reads every value. Throws <see cref="PreferenceFileException"/>
    /// when the file is damaged or cannot be used; the file is left as it was.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA journal_mode=WAL");
            Scalar(connection, "PRAGMA synchronous=FULL");
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok") throw new PreferenceFileException(full, damaged: true, $"integrity check: {check}");
            Scalar(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL)");
            return new SqlitePreferenceStore(full, connection, ReadAll(connection, full));
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            var damaged = e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;
            throw new PreferenceFileException(full, damaged, e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static Dictionary<string, PreferenceValue> ReadAll(SqliteConnection c, string path)
    {
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            result[key] = r.GetString(2) switch
            {
                "integer" => PreferenceValue.Of((int)Math.Clamp(r.GetInt64(1), int.MinValue, int.MaxValue)),
                "real" => PreferenceValue.Of((float)r.GetDouble(1)),
                var kind => throw new PreferenceFileException(path, damaged: false, $"key '{key}' holds a {kind} value, not a number"),
            };
        }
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
