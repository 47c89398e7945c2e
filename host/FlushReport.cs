using System.Globalization;
using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>
/// A preference store that says, after each flush that made the writes durable, how much banked
/// money the file now holds and how many upgrades the lobby's shops have sold in all
/// ("flushed: money 123.5, upgrades 2"), so that whoever kills a run can tell what was surely
/// saved (money goes down only by a purchase). A flush that failed (the store reports it through
/// its problem callback) prints nothing.
/// </summary>
public sealed class FlushReport : IPreferenceStore
{
    private readonly IPreferenceStore store;
    private readonly TextWriter output;
    private readonly Func<bool> failed;

    /// <param name="failed">True once a flush has failed; no line is printed after that.</param>
    public FlushReport(IPreferenceStore store, TextWriter output, Func<bool> failed)
    {
        this.store = store;
        this.output = output;
        this.failed = failed;
    }

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => store.GetFloat(key, defaultValue);
    public void SetInt(string key, int value) => store.SetInt(key, value);
    public void SetFloat(string key, float value) => store.SetFloat(key, value);

    public void Flush()
    {
        store.Flush();
        if (failed()) return;
        var upgrades = 0;
        foreach (var shop in Catchfire.Progress.Shop.shops) upgrades += store.GetInt(shop.shopName);
        var money = store.GetFloat(Catchfire.Progress.ProgressKeys.money).ToString("R", CultureInfo.InvariantCulture);
        WriteFailure.WriteLine(output, "the flush report", $"flushed: money {money}, upgrades {upgrades}");
        output.Flush();
    }
}
