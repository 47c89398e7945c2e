using System.Globalization;
using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>
/// A preference store that says, after each flush that made the writes durable, how much banked
/// money the file now holds ("flushed: money 123.5"), so that whoever kills a run can tell what
/// was surely saved. A flush that failed (the store reports it through its problem callback)
/// prints nothing.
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
        WriteFailure.WriteLine(output, "the flush report", $"flushed: money {store.GetFloat(Catchfire.Progress.ProgressKeys.money).ToString("R", CultureInfo.InvariantCulture)}");
        output.Flush();
    }
}
