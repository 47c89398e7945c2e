/*
 * Checks how saved progress is read, corrected, reported and written back when the game starts.
 * Each test prepares a store, builds a small scene over it, runs a frame, and compares the static
 * game state, the singletons and the log with what the stored values should lead to. Most cases
 * use stores in memory. The test of unusable files works in a temporary folder of its own, which
 * the constructor creates and Dispose removes, and goes through PreferenceFile.OpenOrFallback as
 * the entry point.
 */
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Catchfire.Tests.Progress;

/// <summary>
/// The tests read and set static state such as Wallet.instance and Udemae.udemae, so they share one
/// xUnit collection, whose test classes do not run in parallel with each other.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SavedProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// folder, and the Guid keeps concurrent runs apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"catchfire-progress-{Guid.NewGuid():N}");
    private string FilePath => Path.Combine(folder, SqlitePreferenceStore.FileName);

    public SavedProgressTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder without write permission refuses the removal of its entries, so the owner's
        // rights are restored before the delete. The platform check is needed because
        // SetUnixFileMode throws on Windows.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_first_start_uses_the_defaults_and_writes_rank_gauge_and_money_back()
    {
        var store = new MemoryPreferenceStore();
        var world = ProgressScene.Small(store, money: 50);
        world.Frames();

        Assert.Equal((0, 50f, 0, 0f, 1f), (GameManager.finishedTutorial, Wallet.instance!.money, Udemae.udemae, Udemae.udemaeGauge, GameManager.difficulty));
        Assert.Equal(0, Udemae.instance!.animator!.GetInteger("visibility"));
        Assert.DoesNotContain(new[] { "Bronze", "Silver", "Gold" }, n => world.FindByName(n)!.ActiveSelf);
        // Order() sorts the keys, so the test does not depend on the order of writing. The
        // tutorial flag and the difficulty are absent: they are read with defaults but not written
        // by a first start.
        Assert.Equal(new[] { "money", "udemae", "udemaeGauge" }, store.Keys.Order());
        // The default of -1 tells a stored 0 from a missing key, which would come back as -1.
        Assert.Equal((0, 0f, 50f), (store.GetInt("udemae", -1), store.GetFloat("udemaeGauge", -1), store.GetFloat("money", -1)));
        Assert.Empty(world.Log.Recent);
    }

    [Theory]
    [InlineData("finishedTutorial", -3, "'finishedTutorial' = -3 is outside 0 and up; 0 is used")]
    [InlineData("money", float.NaN, "'money' = NaN is not a finite number; 50 is used")]
    [InlineData("money", float.PositiveInfinity, "'money' = Infinity is not a finite number; 50 is used")]
    [InlineData("udemae", 99, "rank 99 is outside the rank list (0 to 9); rank 9 is used")]
    [InlineData("udemaeGauge", float.NaN, "rank gauge NaN is not a finite number; 0 is used")]
    public void A_stored_value_outside_its_range_is_clamped_or_defaulted_with_a_line_in_the_log(string key, object stored, string line)
    {
        // RawStore returns NaN and out-of-range numbers as they are, so any correction seen below
        // was made by the code that reads the store.
        var store = new RawStore { [key] = stored };
        var world = ProgressScene.Small(store, money: 50);
        world.Frames();

        Assert.Contains(world.Log.Recent, l => l.EndsWith(line, StringComparison.Ordinal));
        // Only the rank is clamped to the nearest end of its range, 99 becoming 9. The other bad
        // values fall back to a default: 0 for the tutorial flag and the gauge, and the scene's 50
        // for money.
        Assert.Equal((0, 50f, key == "udemae" ? 9 : 0, 0f), (GameManager.finishedTutorial, Wallet.instance!.money, Udemae.udemae, Udemae.udemaeGauge));
    }

    [Theory]
    [InlineData("reloadShop", -2, "shop", 0, "'reloadShop' = -2 is outside 0 and up; 0 is used")]
    [InlineData("reloadShop", 4, "shop", 4, "")]
    [InlineData("langType", 7, "language", 1, "'langType' = 7 is outside 0 to 1; 1 is used")] // the scene's language
    [InlineData("langType", 0, "language", 0, "")]
    public void A_shop_level_or_language_outside_its_range_reads_as_0_or_the_scenes_language(string key, int stored, string owner, int read, string log)
    {
        var store = new MemoryPreferenceStore();
        // The value must be in the store before the scene loads, because the shop and the language
        // pick it up then.
        store.SetInt(key, stored);
        var lib = TestContent.Load(("scene.yaml", """
            scene:
              - { name: Shop, components: [ { Shop: { shopName: reloadShop, requireMoneyTable: [10] } } ] }
              - { name: Language, components: [ { Language: { langType: english } } ] }
            """));
        var world = new World(1, lib, prefs: store);
        world.LoadScene(lib.Scene("scene.yaml"));

        // The scene asks for English, which is 1. A stored 7 therefore falls back to 1, while a
        // stored 0 is in range and wins over the scene.
        Assert.Equal(read, owner == "shop" ? world.FindComponent<Shop>()!.shopLevel : (int)Language.instance!.langType);
        // The slice drops the common start of each warning, and the rest of all entries is joined.
        // An empty expectation thus demands an empty log, and a second warning would make the
        // comparison fail.
        Assert.Equal(log, string.Concat(world.Log.Recent.Select(l => l["warning: saved value ".Length..])));
    }

    [Fact]
    public void A_shop_may_not_keep_its_level_under_a_key_of_the_saved_progress()
    {
        var errors = TestContent.Errors(("scene.yaml", "scene:\n  - { name: Shop, components: [ { Shop: { shopName: udemae, requireMoneyTable: [10] } } ] }\n"));

        Assert.Contains(errors, e => e.ToString().Contains("'udemae' is a key of the saved progress", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a truncated file")]
    [InlineData("a garbage file")]
    [InlineData("a file of a newer layout")]
    [ReadOnlyFolderData]
    public void A_file_the_game_cannot_use_is_set_aside_or_left_alone_and_the_game_starts_with_defaults(string start)
    {
        var dataFolder = folder;
        string? expectAside = null;
        string expectWords;
        var path = FilePath;
        // This unrelated file is there to show that setting the save file aside leaves its
        // neighbours unchanged.
        File.WriteAllText(Path.Combine(folder, "game.log"), "yesterday's log\n");
        switch (start)
        {
            case "a truncated file":
                WriteSaved(money: 900, keys: 400);
                var whole = File.ReadAllBytes(path);
                // The first third keeps the beginning of the database, including its header, and
                // drops the pages after it, unlike the garbage case, which has no SQLite header at
                // all.
                File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
                (expectAside, expectWords) = ("broken", "damaged");
                break;
            case "a garbage file":
                File.WriteAllText(path, "money=900\nudemae=7\n");
                (expectAside, expectWords) = ("broken", "damaged");
                break;
            case "a file of a newer layout":
                WriteSaved(money: 900, keys: 1);
                // user_version is a number SQLite keeps in the file for the application's own use.
                // One above LayoutVersion makes an otherwise intact file claim a layout this store
                // does not know.
                Execute($"PRAGMA user_version = {SqlitePreferenceStore.LayoutVersion + 1}");
                (expectAside, expectWords) = ("newer", "newer version");
                break;
            // The case supplied by ReadOnlyFolderData ends up here. The folder to open is the one
            // Make returns, so the path is built again from it, and expectAside stays null because
            // nothing can be renamed there.
            default:
                (dataFolder, expectWords) = (ReadOnlyFolderDataAttribute.Make(folder, () => WriteSaved(money: 900, keys: 1)), "left untouched");
                path = Path.Combine(dataFolder, SqlitePreferenceStore.FileName);
                break;
        }
        // Taken after the file has been prepared and before the store is opened, so every
        // difference found later comes from opening the store or running the game.
        var before = Snapshot(dataFolder);

        var store = PreferenceFile.OpenOrFallback(dataFolder, out var problem);
        // The finally block closes the store even when an assertion fails, as an open file would
        // keep Dispose from deleting the folder on Windows. A store that is not disposable is
        // skipped by the cast.
        try
        {
            var world = ProgressScene.Small(store, money: 50);
            world.Frames();

            Assert.NotNull(problem);
            Assert.Contains(path, problem);
            Assert.Contains(expectWords, problem);
            Assert.Equal((0, 50f, 0, 0f), (GameManager.finishedTutorial, Wallet.instance!.money, Udemae.udemae, Udemae.udemaeGauge));
            var after = Snapshot(dataFolder);
            if (expectAside is null)
            {
                Assert.IsType<MemoryPreferenceStore>(store);
                // With nothing set aside, the names and contents must match exactly, so even a new
                // file in the folder fails the test.
                Assert.Equal(before, after);
            }
            else
            {
                // The file is kept, byte for byte, under a name the message gives; the rest of the folder is as it was.
                var aside = Assert.Single(after.Keys, k => k.StartsWith($"{SqlitePreferenceStore.FileName}.{expectAside}-", StringComparison.Ordinal));
                Assert.Contains(aside, problem);
                Assert.Equal(before[SqlitePreferenceStore.FileName], after[aside]);
                // Only files present before are looked up, so a fresh database beside the one set
                // aside is allowed, while a vanished neighbour fails on the missing key.
                Assert.All(before.Where(kv => kv.Key != SqlitePreferenceStore.FileName), kv => Assert.Equal(kv.Value, after[kv.Key]));
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Leaves a closed, valid save file with the money and keys named shop000, shop001 and so on.
    /// The using declaration closes the store on return, so callers can cut or alter the file.
    /// </summary>
    private void WriteSaved(float money, int keys)
    {
        using var store = SqlitePreferenceStore.Open(FilePath);
        store.SetFloat("money", money);
        for (var i = 0; i < keys; i++) store.SetInt($"shop{i:000}", i);
    }

    private void Execute(string sql)
    {
        // With pooling on, the provider would keep the connection, and with it the file, open
        // after disposal, which could get in the way of the later rename or delete.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every file of the folder and its bytes (empty for a file that cannot be read, such as the kernel's).</summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f =>
        {
            // Base64 text lets two snapshots be compared by content, where byte arrays as
            // dictionary values would be harder to read in a failure message.
            try { return Convert.ToBase64String(File.ReadAllBytes(f)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
        });

    /// <summary>A store that hands back whatever it holds, numbers a real store would never keep included.</summary>
    private sealed class RawStore : Dictionary<string, object>, IPreferenceStore
    {
        /// <summary>
        /// The stored type must match too: a float kept under the key yields the default here, just
        /// as an int does in GetFloat.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public float GetFloat(string key, float defaultValue = 0) => TryGetValue(key, out var v) && v is float f ? f : defaultValue;
        public void SetInt(string key, int value) => this[key] = value;
        public void SetFloat(string key, float value) => this[key] = value;
        public void Flush() { }
    }
}
