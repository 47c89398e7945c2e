namespace Catchfire.Platform.Input;

/// <summary>Plays a script into an <see cref="InputState"/> frame by frame.</summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private int next;

    public InputScriptPlayer(InputScript script) => this.script = script;

    /// <summary>Applies every event of the given frame (and any skipped earlier ones).</summary>
    public void ApplyFrame(long frame, InputState state)
    {
        var events = script.Events;
        while (next < events.Count && events[next].frame <= frame)
            state.Apply(events[next++].e);
    }

    public bool Finished => next >= script.Events.Count;
}
