namespace Catchfire.Platform;

/// <summary>
/// A list of callbacks configured in content (target, operation, optional argument) plus
/// listeners the game adds at run time. <see cref="Invoke"/> calls the configured ones first,
/// then the listeners, in the order they were added. Calls whose target has been destroyed are
/// skipped. Listeners may remove themselves (or others) while the event runs.
/// </summary>
public sealed class SceneEvent
{
    public List<SceneEventCall> calls = new();
    private List<Action?>? listeners;
    private int invoking;
    private bool holes;

    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener)
    {
        if (listeners is null) return;
        var i = listeners.IndexOf(listener);
        if (i < 0) return;
        if (invoking > 0) { listeners[i] = null; holes = true; }
        else listeners.RemoveAt(i);
    }

    public int ListenerCount => listeners?.Count(l => l is not null) ?? 0;

    public void Invoke()
    {
        foreach (var call in calls) call.Invoke();
        if (listeners is null) return;
        invoking++;
        try
        {
            for (var i = 0; i < listeners.Count; i++) listeners[i]?.Invoke();
        }
        finally
        {
            if (--invoking == 0 && holes) { listeners.RemoveAll(l => l is null); holes = false; }
        }
    }

    internal SceneEvent CopyFor(CopyContext ctx)
    {
        // Run-time listeners belong to the live object that added them, not to copies.
        var copy = new SceneEvent();
        foreach (var c in calls) copy.calls.Add(new SceneEventCall(ctx.Remap(c.target)!, c.method, c.argument));
        return copy;
    }
}
