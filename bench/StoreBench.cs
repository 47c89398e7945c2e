using Catchfire.Platform.Prefs;
using Catchfire.Progress;

namespace Catchfire.Bench;

/// <summary>
/// The preference file on disk (SQLite, WAL, synchronous=FULL): one write, which only reaches
/// memory, and the flush that makes writes durable, of one key (the lobby's save once a second:
/// the money) and of every saved key at once (each key of the progress and a few shops).
/// </summary>
public static class StoreBench
{
    private static readonly string[] ShopKeys = { "reloadShop", "rapidShop", "moveShop", "capacityShop", "bodyShapeShop" };

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("catchfire-bench-store-").FullName;
        try
        {
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName));
            var keys = ProgressKeys.All.Concat(ShopKeys).ToArray();
            var n = 0;
            var write = Measure.Run("write one key (in memory until a flush)", () => store.SetInt(ProgressKeys.finishedTutorial, n++));
            store.Flush();
            var one = Measure.Run("write the money and flush it", () =>
            {
                store.SetFloat(ProgressKeys.money, n++);
                store.Flush();
            }, batch: 5, warmup: 10);
            var all = Measure.Run($"write every saved key ({keys.Length}) and flush them", () =>
            {
                n++;
                foreach (var k in keys) store.SetInt(k, n);
                store.Flush();
            }, batch: 5, warmup: 10);
            Console.WriteLine("store (the preference file on this machine's temporary folder)");
            foreach (var r in new[] { write, one, all }) Console.WriteLine($"  {r}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
