using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"catchfire-prefs-{Guid.NewGuid():N}");
    private string FilePath => Path.Combine(folder, SqlitePreferenceStore.FileName);

    public PreferenceStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.Open(FilePath);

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
        Assert.Equal(-1f, store.GetFloat("money", -1f));
        Assert.Equal(0.25f, store.GetFloat("settings.volume", 1f));
        Assert.Equal(3, store.GetInt("settings.volume", 3));
        Assert.Throws<ArgumentException>(() => store.SetFloat("udemaeGauge", float.NaN));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Flushed_values_survive_reopening_and_the_file_is_released_on_close()
    {
        using (var store = SqlitePreferenceStore.Open(FilePath))
        {
            store.SetInt("money", 1500);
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

    [Fact]
    public void Writes_reach_the_file_only_at_a_flush()
    {
        using var store = SqlitePreferenceStore.Open(FilePath);
        store.SetInt("money", 10);
        using (var reader = SqlitePreferenceStore.Open(FilePath)) Assert.Equal(0, reader.GetInt("money"));
        store.Flush();
        using (var reader = SqlitePreferenceStore.Open(FilePath)) Assert.Equal(10, reader.GetInt("money"));
    }

    [Fact]
    public void A_failed_flush_keeps_its_values_reports_once_and_saves_them_later()
    {
        var problems = new List<string>();
        using var store = SqlitePreferenceStore.Open(FilePath);
        store.Problem = problems.Add;
        Execute("CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

        store.SetInt("money", 99);
        store.Flush();
        store.Flush();
        Assert.Equal(1, store.PendingWrites);
        var problem = Assert.Single(problems);
        Assert.Contains(FilePath, problem);
        Assert.Contains("disk says no", problem);

        Execute("DROP TRIGGER refuse");
        store.Flush();
        Assert.Equal(0, store.PendingWrites);
        using var reader = SqlitePreferenceStore.Open(FilePath);
        Assert.Equal(99, reader.GetInt("money"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("damaged page")]
    public void A_damaged_file_is_kept_aside_untouched_and_the_game_runs_on_memory(string damage)
    {
        byte[] broken;
        if (damage == "garbage") broken = "this is not a database, it is a shopping list\n"u8.ToArray();
        else
        {
            using (var store = SqlitePreferenceStore.Open(FilePath))
            {
                for (var i = 0; i < 400; i++) store.SetInt($"shop{i:000}.level", i);
            }
            broken = File.ReadAllBytes(FilePath);
            Array.Fill(broken, (byte)0xA5, 4096 + 8, 2000); // inside the second page
        }
        File.WriteAllBytes(FilePath, broken);

        var opened = PreferenceFile.OpenOrFallback(folder, out var problem);

        Assert.IsType<MemoryPreferenceStore>(opened);
        Assert.NotNull(problem);
        Assert.Contains(FilePath, problem);
        Assert.Contains("damaged", problem);
        var aside = Assert.Single(Directory.GetFiles(folder, SqlitePreferenceStore.FileName + ".broken-*"));
        Assert.Contains(aside, problem);
        Assert.Equal(broken, File.ReadAllBytes(aside));
        opened.SetInt("money", 5);
        opened.Flush();
        Assert.False(File.Exists(FilePath)); // nothing was written over the broken file's name

        var fresh = PreferenceFile.OpenOrFallback(folder, out var none);
        Assert.Null(none);
        Assert.IsType<SqlitePreferenceStore>(fresh);
        ((IDisposable)fresh).Dispose();
    }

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
        store.SetInt("money", 250);
        var lib = TestContent.Load(("scene.yaml", "scene:\n  - { name: Wallet, components: [ { PrefReader: { key: money } } ] }\n"));
        var world = new World(1, lib, prefs: store);
        world.LoadScene(lib.Scene("scene.yaml"));

        Assert.Same(store, world.Prefs);
        Assert.Equal(250, world.FindByName("Wallet")!.GetComponent<PrefReader>()!.value);
    }

    private void Execute(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
