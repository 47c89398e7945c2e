using System.Globalization;
using System.Text.RegularExpressions;
using Catchfire.Platform.Prefs;
using Microsoft.Data.Sqlite;

namespace Catchfire.Tests.Host;

/// <summary>
/// The game itself, played by the bot headless in a data folder, is killed outright (SIGKILL) at
/// random moments of its runs and of its flushes, again and again, and started again each time in
/// the same folder. The preference file stays sound, and the money it holds never falls below
/// the last amount the game reported as flushed.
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
        Assert.Contains(banked, money => money > 0); // the bot banked something somewhere, so the check had teeth
    }

    private static float KillRepeatedly(string folder, int lane)
    {
        var random = new Random(lane);
        var floor = 0f;
        for (var round = 0; round < KillsPerLane; round++)
        {
            using var game = DesktopProgram.StartHeadless("--headless", "--autoplay", "--frames", "2000000000", "--seed", $"{lane * 10 + round}", "--data-dir", folder, "--verbose");
            game.WaitUntil(() => game.OutputSoFar.Contains("flushed: money "), "a flush");
            Thread.Sleep(random.Next(0, 400));
            game.Signal(9);
            var result = game.WaitForExit();
            var flushed = Flushed().Matches(result.output).Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            Assert.True(flushed.Count > 0 && result.error.Length == 0, $"round {round}: {result.output}\n{result.error}");
            Assert.True(flushed[0] >= floor, $"round {round}: the game started from {flushed[0]} after {floor} was flushed");

            Assert.Equal("ok", IntegrityCheck(folder));
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName));
            Assert.Null(store.LoadProblem);
            var money = store.GetFloat("money", -1);
            Assert.True(money >= flushed[^1], $"round {round}: {money} stored after {flushed[^1]} was flushed");
            floor = flushed[^1];
        }
        var again = DesktopProgram.RunHeadless("--headless", "--frames", "5", "--data-dir", folder);
        Assert.True(again.exitCode == 0, again.error);
        return floor;
    }

    private static string? IntegrityCheck(string folder)
    {
        var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return cmd.ExecuteScalar() as string;
    }

    [GeneratedRegex(@"^flushed: money (\S+)$", RegexOptions.Multiline)]
    private static partial Regex Flushed();
}
