using System.Text.Json;
using Catchfire.Platform.Prefs;

namespace Catchfire.Tests.Host;

/// <summary>
/// Saved progress across restarts of the program: a first run is given money, a rank, a gauge,
/// a tutorial counter and a best rank; it loads them (a gauge of 130 promotes once) and saves
/// what it holds; a second run in the same data folder starts from that, as its state dump shows.
/// The window's first run is among the window tests.
/// </summary>
public sealed class ProgressRestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"catchfire-restart-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    internal static readonly string[] Progress =
    [
        "--set", "money=float:250.5", "--set", "udemae=int:2", "--set", "udemaeGauge=float:130",
        "--set", "finishedTutorial=int:4", "--set", "bestRecordRank=int:1",
    ];

    [Fact]
    public void Progress_saved_by_a_headless_run_is_where_the_next_run_starts() =>
        AssertRestarted(dir, DesktopProgram.RunHeadless(["--headless", "--data-dir", dir, "--frames", "3", .. Progress]));

    /// <summary>Runs the second program in the folder after the first and checks it starts from the first one's progress.</summary>
    internal static void AssertRestarted(string dir, DesktopProgram.Result first)
    {
        Assert.True(first.exitCode == 0, first.error);
        var dump = Path.Combine(dir, "second.json");

        var second = DesktopProgram.RunHeadless("--headless", "--data-dir", dir, "--frames", "2", "--dump-state", dump);

        Assert.True(second.exitCode == 0, second.error);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var state = json.RootElement.GetProperty("classState");
        Assert.Equal((3, 30f, 4), (state.GetProperty("Udemae.udemae").GetInt32(), state.GetProperty("Udemae.udemaeGauge").GetSingle(), state.GetProperty("GameManager.finishedTutorial").GetInt32()));
        float Field(string type, string field) => json.RootElement.GetProperty("scene").EnumerateArray()
            .SelectMany(e => e.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields").GetProperty(field).GetSingle();
        Assert.Equal((250.5f, 3f), (Field("Wallet", "money"), Field("RankBadge", "bestRecordRank")));
        using var store = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName));
        Assert.Equal((250.5f, 3, 30f, 4, 3), (store.GetFloat("money"), store.GetInt("udemae"), store.GetFloat("udemaeGauge"), store.GetInt("finishedTutorial"), store.GetInt("bestRecordRank")));
    }
}
