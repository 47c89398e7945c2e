/*
 * Runs the preference stores against real database files in a temporary folder, with the in-memory
 * store beside them where both must behave alike. Tests either open a SqlitePreferenceStore
 * directly or go through PreferenceFile.OpenOrFallback, which returns a store together with a
 * problem text, null when all went well. Files that the store would not write itself are built or
 * spoilt with plain SQL through Execute and Connect, and the outcome is then read back through a
 * newly opened store, a raw connection or the file's bytes. What a test opens on a file has to be
 * closed before Dispose deletes the folder.
 */
using System.Diagnostics;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets its own folder and
    /// no case sees another's file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"catchfire-prefs-{Guid.NewGuid():N}");
    private string FilePath => Path.Combine(folder, SqlitePreferenceStore.FileName);

    /// <summary>
    /// SQLite creates a missing database file but not a missing folder, so the folder has to exist
    /// before a test opens anything.
    /// </summary>
    public PreferenceStoreTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has returned, by which time its using locals are closed; on
    /// Windows a database still open would make the delete throw.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(FilePath);

    /// <summary>
    /// Both kinds of store have to pass the same checks, so either can take the other's place
    /// behind IPreferenceStore.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Missing_keys_and_keys_of_the_other_kind_read_as_the_default(string kind)
    {
        var store = Make(kind);
        store.SetInt("money", 120);
        store.SetFloat("settings.volume", 0.25f);

        Assert.Equal(7, store.GetInt("nothing", 7));
        Assert.Equal(120, store.GetInt("money", 7));
        // The key exists but holds an int, and a read of the other kind does not convert it: the
        // answer is the default -1, not 120.
        Assert.Equal(-1f, store.GetFloat("money", -1f));
        Assert.Equal(0.25f, store.GetFloat("settings.volume", 1f));
        Assert.Equal(3, store.GetInt("settings.volume", 3));
        // Assert.Throws wants this exact exception type; a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => store.SetFloat("udemaeGauge", float.NaN));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Flushed_values_survive_reopening_and_the_file_is_released_on_close()
    {
        using (var store = SqlitePreferenceStore.Open(FilePath))
        {
            store.SetInt("money", 1500);
            // A third has no exact binary form, and the read below is compared without a
            // tolerance, so the very same float must come back from the file.
            store.SetFloat("settings.volume", 1f / 3);
            store.SetInt("money", 1600); // the last write wins
            store.Flush();
            store.SetInt("udemae", 4); // saved by the close
        }
        using (var again = SqlitePreferenceStore.Open(FilePath))
        {
            Assert.Equal(1600, again.GetInt("money"));
            Assert.Equal(1f / 3, again.GetFloat("settings.volume"));
            Assert.Equal(4, again.GetInt("udemae"));
        }
        File.Delete(FilePath); // no pooled connection keeps it open
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// A second store on the same file shows what has reached it. It is opened anew for each look,
    /// so the result does not depend on whether an open store notices later writes.
    /// </summary>
    [Fact]
    public void Writes_reach_the_file_only_at_a_flush()
    {
        using var store = SqlitePreferenceStore.Open(FilePath);
        store.SetInt("money", 10);
        // The key is not in the file yet, so GetInt without a default gives 0.
        using (var reader = SqlitePreferenceStore.Open(FilePath)) Assert.Equal(0, reader.GetInt("money"));
        store.Flush();
        using (var reader = SqlitePreferenceStore.Open(FilePath)) Assert.Equal(10, reader.GetInt("money"));
    }

    /// <summary>
    /// The two causes fail in different ways: the trigger makes the insert itself fail with its own
    /// message, while the lock keeps the store from writing until the other connection lets go.
    /// Each message must reach the reported problem.
    /// </summary>
    [Theory]
    [InlineData("a trigger refuses", "disk says no")]
    [InlineData("another program is writing", "locked")]
    public void A_failed_flush_keeps_its_values_reports_once_soon_and_saves_them_later(string cause, string expected)
    {
        var problems = new List<string>();
        using var store = SqlitePreferenceStore.Open(FilePath);
        store.Problem = problems.Add;
        using var other = Connect();
        var refuse = cause == "a trigger refuses";
        // BEGIN IMMEDIATE takes the write lock at once and keeps it, because the transaction stays
        // open on this connection until the ROLLBACK below.
        Execute(refuse ? "CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'disk says no'); END" : "BEGIN IMMEDIATE", other);

        store.SetInt("money", 99);
        var clock = Stopwatch.StartNew();
        store.Flush();
        // The second failure must add no second report, which Assert.Single checks, and must not
        // drop or double the waiting value: PendingWrites stays at 1.
        store.Flush();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"two flushes took {clock.Elapsed}"); // a safety bound: the game waits on them
        Assert.Equal(1, store.PendingWrites);
        var problem = Assert.Single(problems);
        Assert.Contains(FilePath, problem);
        Assert.Contains(expected, problem);

        // The obstacle is removed on the connection that made it; a transaction can be rolled back
        // only there.
        Execute(refuse ? "DROP TRIGGER refuse" : "ROLLBACK", other);
        // Nothing is set again before this flush, so the 99 that arrives in the file is the value
        // kept from the failed ones.
        store.Flush();
        Assert.Equal(0, store.PendingWrites);
        using var reader = SqlitePreferenceStore.Open(FilePath);
        Assert.Equal(99, reader.GetInt("money"));
    }

    [Theory]
    [InlineData("a write-ahead file held exclusively")]
    [InlineData("a rollback-journal file held in a write")]
    public void A_file_another_program_holds_locked_falls_back_to_memory_soon_and_is_left_untouched(string hold)
    {
        // Closing the store writes the 30, so the file exists and holds a value before the other
        // program takes it.
        using (var store = SqlitePreferenceStore.Open(FilePath)) store.SetInt("money", 30);
        using var other = Connect();
        // In write-ahead mode readers carry on beside a writer, so shutting them out takes the
        // exclusive locking mode. With a rollback journal the exclusive transaction below is
        // enough.
        Execute(hold.StartsWith("a rollback") ? "PRAGMA journal_mode=DELETE" : "PRAGMA locking_mode=EXCLUSIVE", other);
        // The transaction is left open with 31 uncommitted. Reading 30 at the end shows that the
        // rollback worked and that the fallback changed nothing.
        Execute("BEGIN EXCLUSIVE; UPDATE prefs SET value = 31", other);

        var clock = Stopwatch.StartNew();
        var opened = PreferenceFile.OpenOrFallback(folder, out var problem);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"opening took {clock.Elapsed}"); // a safety bound: the start waits on it

        Assert.IsType<MemoryPreferenceStore>(opened);
        Assert.Contains(FilePath, problem);
        Assert.Contains("locked", problem);
        Assert.Contains("left untouched", problem);
        Execute("ROLLBACK", other);
        // In exclusive locking mode the lock outlasts the transaction, so the connection must be
        // closed before the file can be opened again.
        other.Close();
        using var again = SqlitePreferenceStore.Open(FilePath);
        Assert.Equal(30, again.GetInt("money"));
    }

    /// <summary>
    /// Each row names a way to spoil the file, the word in the name it is set aside under, and a
    /// piece of the reported problem. A higher layout version is told apart from damage; a negative
    /// one counts as broken.
    /// </summary>
    [Theory]
    [InlineData("garbage", "broken", "damaged")]
    [InlineData("a damaged page", "broken", "damaged")]
    [InlineData("a newer layout", "newer", "newer version")]
    [InlineData("a negative layout", "broken", "not laid out")]
    [InlineData("no key column", "broken", "not laid out")]
    [InlineData("an extra required column", "broken", "not laid out")]
    [InlineData("keys not unique", "broken", "not laid out")]
    public void A_file_this_game_cannot_use_is_kept_aside_untouched_and_a_fresh_one_is_made(string content, string asideAs, string expected)
    {
        const string row = "INSERT INTO prefs (key, value) VALUES ('money', 900)";
        switch (content)
        {
            case "garbage":
                File.WriteAllBytes(FilePath, "this is not a database, it is a shopping list\n"u8.ToArray());
                break;
            case "a damaged page":
                using (var store = SqlitePreferenceStore.Open(FilePath))
                {
                    // Four hundred rows make the file longer than one page, so that there is a
                    // second page to overwrite.
                    for (var i = 0; i < 400; i++) store.SetInt($"shop{i:000}.level", i);
                }
                var bytes = File.ReadAllBytes(FilePath);
                // Bytes 4104 to 6103 are overwritten. The first page with the file header stays
                // whole, so the file still looks like a database until its rows are read.
                Array.Fill(bytes, (byte)0xA5, 4096 + 8, 2000); // inside the second page
                File.WriteAllBytes(FilePath, bytes);
                break;
            case "a newer layout":
                Execute($"CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL); {row}; PRAGMA user_version = {SqlitePreferenceStore.LayoutVersion + 1}");
                break;
            case "a negative layout":
                Execute($"CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL); {row}; PRAGMA user_version = -1");
                break;
            case "no key column":
                Execute("CREATE TABLE prefs (name TEXT PRIMARY KEY NOT NULL, value NOT NULL); INSERT INTO prefs VALUES ('money', 900)");
                break;
            case "an extra required column":
                // The third column is NOT NULL and has no default, so a row given just a key and a
                // value would be refused.
                Execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL, kind TEXT NOT NULL); INSERT INTO prefs VALUES ('money', 900, 'int')");
                break;
            case "keys not unique":
                // The column names are right, but without a primary key or unique constraint one
                // key could have several rows.
                Execute($"CREATE TABLE prefs (key TEXT, value); {row}");
                break;
        }
        // Taken once the file's maker has closed it, and compared twice below: after the file is
        // set aside and after the next opening.
        var original = File.ReadAllBytes(FilePath);

        var opened = PreferenceFile.OpenOrFallback(folder, out var problem);

        Assert.IsType<SqlitePreferenceStore>(opened);
        Assert.NotNull(problem);
        Assert.Contains(FilePath, problem);
        Assert.Contains(expected, problem);
        var aside = Assert.Single(Directory.GetFiles(folder, $"{SqlitePreferenceStore.FileName}.{asideAs}-*"));
        Assert.Contains(aside, problem);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The old 900 is not carried over, even from the files whose rows are still readable; the
        // new store starts empty.
        Assert.Equal(0, opened.GetInt("money"));
        opened.SetInt("money", 5);
        ((IDisposable)opened).Dispose();

        // The replacement must be an ordinary file: it opens without a problem and holds the 5
        // saved on close.
        var again = PreferenceFile.OpenOrFallback(folder, out var none);
        Assert.Null(none);
        Assert.Equal(5, again.GetInt("money"));
        ((IDisposable)again).Dispose();
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_from_before_layout_versions_keeps_its_values_and_is_marked_with_the_version()
    {
        // No user_version is set, so it is SQLite's default of 0, which must be accepted as an
        // older file rather than reported.
        Execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value NOT NULL); INSERT INTO prefs VALUES ('money', 900)");

        var opened = PreferenceFile.OpenOrFallback(folder, out var problem);

        Assert.Null(problem);
        Assert.Equal(900, opened.GetInt("money"));
        ((IDisposable)opened).Dispose();
        using var c = Connect();
        // SQLite integers come back as a boxed long, and a boxed int of the same value would not
        // be equal to it, hence the cast.
        Assert.Equal((long)SqlitePreferenceStore.LayoutVersion, Scalar("PRAGMA user_version", c));
    }

    /// <summary>
    /// The first column is an SQL literal, quotes included, and the second the name SQLite's typeof
    /// gives it. The value column has no declared type, so each literal is stored as the kind it is
    /// written in.
    /// </summary>
    [Theory]
    [InlineData("'loud'", "text")]
    [InlineData("x'00ff'", "blob")]
    [InlineData("5000000000", "integer")] // beyond 32 bits
    [InlineData("1e300", "real")] // beyond a float
    public void A_key_holding_no_usable_number_alone_reads_as_its_default_and_the_rest_keeps_saving(string stored, string kind)
    {
        using (var store = SqlitePreferenceStore.Open(FilePath))
        {
            store.SetFloat("settings.volume", 0.5f);
            store.SetInt("money", 40);
        }
        Execute($"UPDATE prefs SET value = {stored} WHERE key = 'settings.volume'");

        var opened = PreferenceFile.OpenOrFallback(folder, out var problem);

        Assert.IsType<SqlitePreferenceStore>(opened);
        Assert.NotNull(problem);
        Assert.Contains(FilePath, problem);
        Assert.Contains("'settings.volume'", problem);
        Assert.Contains(kind, problem);
        Assert.Equal(0.8f, opened.GetFloat("settings.volume", 0.8f));
        Assert.Equal(40, opened.GetInt("money"));
        // Saving another key must not overwrite the unusable value, which the typeof query below
        // checks in the file itself.
        opened.SetInt("money", 41);
        ((IDisposable)opened).Dispose();
        using (var c = Connect()) Assert.Equal(kind, Scalar("SELECT typeof(value) FROM prefs WHERE key = 'settings.volume'", c)); // kept as it was

        var again = PreferenceFile.OpenOrFallback(folder, out _);
        Assert.Equal(41, again.GetInt("money"));
        // Setting the key to a proper float replaces the bad value, so the next opening has
        // nothing left to report.
        again.SetFloat("settings.volume", 0.3f);
        ((IDisposable)again).Dispose();
        var mended = PreferenceFile.OpenOrFallback(folder, out var none);
        Assert.Null(none);
        Assert.Equal(0.3f, mended.GetFloat("settings.volume"));
        ((IDisposable)mended).Dispose();
    }

    /// <summary>
    /// Failing to open is treated unlike bad content: nothing is renamed, and the game runs on a
    /// memory store.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_opened_is_left_where_it_is()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be

        var opened = PreferenceFile.OpenOrFallback(folder, out var problem);

        Assert.IsType<MemoryPreferenceStore>(opened);
        Assert.Contains(FilePath, problem);
        Assert.Contains("left untouched", problem);
        Assert.True(Directory.Exists(FilePath));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.broken-*"));
    }

    [Fact]
    public void Behaviours_read_the_worlds_store_from_their_creation_hook_on()
    {
        var store = new MemoryPreferenceStore();
        // Set before the scene loads, because the component reads its key while it is being
        // created. No step runs before the check, so a later read would be missed.
        store.SetInt("money", 250);
        var lib = TestContent.Load(("scene.yaml", "scene:\n  - { name: Wallet, components: [ { PrefReader: { key: money } } ] }\n"));
        var world = new World(1, lib, prefs: store);
        world.LoadScene(lib.Scene("scene.yaml"));

        Assert.Same(store, world.Prefs);
        Assert.Equal(250, world.FindByName("Wallet")!.GetComponent<PrefReader>()!.value);
    }

    /// <summary>
    /// The caller owns the open connection. Pooling is off so that closing it really releases the
    /// file, and a missing file is created, which the tests that build one by SQL rely on.
    /// </summary>
    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>Runs SQL on the given connection, or on one of its own.</summary>
    private void Execute(string sql, SqliteConnection? on = null)
    {
        // Without a given connection one is opened and closed here. A given one stays open, so a
        // transaction begun on it lasts into later calls.
        using var own = on is null ? Connect() : null;
        using var cmd = (on ?? own!).CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(string sql, SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
