using System.Globalization;
using System.Text.RegularExpressions;
using Catchfire.Platform.Prefs;
using Microsoft.Data.Sqlite;

namespace Catchfire.Tests.Host;

/// <summary>
/// The game itself, played by the bot headless in a data folder, is killed outright (SIGKILL) at
/// random moments of its runs and of its flushes, again and again, and started again each time in
/// the same folder. The preference file stays sound and loses nothing the game reported as
/// flushed: it holds more upgrades than the last report (a purchase flushed just before the kill),
/// or as many and at least the money reported.
/// </summary>
public sealed partial class SaveKillTests : IDisposable
{
    private const int Lanes = 4, KillsPerLane = 5; // 20 kills, four games at a time
    private readonly string root = Path.Combine(Path.GetTempPath(), $"catchfire-kill-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task The_game_killed_mid_run_and_mid_flush_keeps_every_flushed_coin()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillRepeatedly(Path.Combine(root, $"lane{lane}"), lane))).ToArray();
        var banked = await Task.WhenAll(lanes);
        Assert.NotEmpty(ShopKeys);
        Assert.Contains(banked, money => money > 0); // the bot banked something somewhere, so the check had teeth
    }

    private static float KillRepeatedly(string folder, int lane)
    {
        var random = new Random(lane);
        var floor = new Saved(0, 0);
        for (var round = 0; round < KillsPerLane; round++)
        {
            using var game = DesktopProgram.StartHeadless("--headless", "--autoplay", "--frames", "2000000000", "--seed", $"{lane * 10 + round}", "--data-dir", folder, "--verbose");
            game.WaitUntil(() => game.OutputSoFar.Contains("flushed: money "), "a flush");
            Thread.Sleep(random.Next(0, 400));
            game.Signal(9);
            var result = game.WaitForExit();
            var flushed = Flushed().Matches(result.output)
                .Select(m => new Saved(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
            Assert.True(flushed.Count > 0 && result.error.Length == 0, $"round {round}: {result.output}\n{result.error}");
            Assert.True(flushed[0].Keeps(floor), $"round {round}: the game started from {flushed[0]} after {floor} was flushed");

            Assert.Equal("ok", IntegrityCheck(folder));
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName));
            Assert.Null(store.LoadProblem);
            var stored = new Saved(store.GetFloat("money", -1), ShopKeys.Sum(k => store.GetInt(k)));
            Assert.True(stored.Keeps(flushed[^1]), $"round {round}: {stored} stored after {flushed[^1]} was flushed");
            floor = stored;
        }
        var again = DesktopProgram.RunHeadless("--headless", "--frames", "5", "--data-dir", folder);
        Assert.True(again.exitCode == 0, again.error);
        return floor.money;
    }

    /// <summary>What a flush made durable: the banked money and the upgrades sold in all.</summary>
    private readonly record struct Saved(float money, int upgrades)
    {
        /// <summary>True when this state comes at or after the other: more upgrades, or as many and no less money.</summary>
        public bool Keeps(Saved other) => upgrades > other.upgrades || (upgrades == other.upgrades && money >= other.money);
    }

    // The lobby's shops, by the keys of their levels.
    private static readonly string[] ShopKeys = ShopName()
        .Matches(File.ReadAllText(Path.Combine(DesktopProgram.SourceRoot, "content", "templates", "shops.yaml")))
        .Select(m => m.Groups[1].Value).ToArray();

    [GeneratedRegex(@"shopName: (\w+)")]
    private static partial Regex ShopName();

    private static string? IntegrityCheck(string folder)
    {
        var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return cmd.ExecuteScalar() as string;
    }

    [GeneratedRegex(@"^flushed: money (\S+), upgrades (\d+)$", RegexOptions.Multiline)]
    private static partial Regex Flushed();
}
