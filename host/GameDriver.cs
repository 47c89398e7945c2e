using Catchfire.Host.Input;
using Catchfire.Platform;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;

namespace Catchfire.Host;

/// <summary>
/// Runs the game one frame at a time for the window, the same way the headless runner does: the
/// frame's input events go into the session's input, the recorder (if any) writes them with the
/// frame time used, the world steps, and the state dump (if any) is written. While a script plays,
/// its events take the place of live input, so the window shows exactly what a headless run of the
/// script shows. A script's Escape is the window's pause key, as it is live: the game does not
/// see it, and <see cref="PausePressed"/> says it was pressed; the script's next frames then go to
/// the pause menu (<see cref="TakeMenuFrame"/>) until it closes, and the game's frames continue
/// the script after them.
/// </summary>
public sealed class GameDriver : IDisposable
{
    private readonly List<InputEvent> applied = new();
    private readonly InputScript? script;
    private readonly InputRecorder? recorder;
    private readonly StateDumpFile? dump;
    private int next;

    public GameDriver(GameSession session, InputScript? script = null, InputRecorder? recorder = null,
        string? dumpStatePath = null, int dumpEvery = 0, float? fixedFrameTime = null, string? dumpFilter = null)
    {
        Session = session;
        this.script = script;
        this.recorder = recorder;
        FixedFrameTime = fixedFrameTime ?? (script is not null ? 1f / 60 : null);
        if (dumpStatePath is not null) dump = new StateDumpFile(dumpStatePath, dumpEvery, dumpFilter);
    }

    public GameSession Session { get; }
    public World World => Session.World;

    /// <summary>The frame time used instead of the real one (scripts and screenshots run at a fixed step); null for real time.</summary>
    public float? FixedFrameTime { get; }

    /// <summary>True while a script plays: live input is then not given to the game.</summary>
    public bool Scripted => script is not null;

    /// <summary>Frames played: the game's, and the frames a script spent in the pause menu (the script's clock).</summary>
    public long Played { get; private set; }

    /// <summary>The script pressed Escape in the last game frame.</summary>
    public bool PausePressed { get; private set; }

    /// <summary>Runs one frame with the live events (ignored while a script plays) and the real time since the last frame.</summary>
    public void Step(IReadOnlyList<InputEvent> live, float realFrameTime)
    {
        var frame = Session.Frame;
        applied.Clear();
        PausePressed = false;
        if (script is not null)
        {
            var events = script.Events;
            while (next < events.Count && events[next].frame <= Played)
            {
                var e = events[next++].e;
                if (e.key == Key.Escape && e.kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
                    PausePressed |= e.kind == InputEventKind.KeyDown;
                else applied.Add(e);
            }
        }
        else applied.AddRange(live);
        Played++;
        foreach (var e in applied) Session.Input.Apply(e);

        var frameTime = WorldTime.Clamp(Session.Input.FrameTime ?? FixedFrameTime ?? realFrameTime);
        recorder?.Frame(frame, applied, frameTime);
        dump?.BeforeFrame(World);
        Session.RunFrame(frameTime);
        dump?.AfterFrame(World);
    }

    /// <summary>Moves the script's events of its next frame into the list for the pause menu (none without a script) and counts the frame.</summary>
    public void TakeMenuFrame(List<InputEvent> into)
    {
        if (script is null) return;
        var events = script.Events;
        while (next < events.Count && events[next].frame <= Played) into.Add(events[next++].e);
        Played++;
    }

    /// <summary>Moves this frame's sounds into the list.</summary>
    public void TakeSounds(List<SoundRequest> into) => World.Audio.Drain(into);

    /// <summary>The summary a headless run of the same input would print.</summary>
    public RunSummary Summary => HeadlessRunner.Summarize(World);

    /// <summary>Writes the final state dump (when one is kept without an interval) and closes the files.</summary>
    public void Dispose()
    {
        dump?.Finish(World);
        dump?.Dispose();
        recorder?.Dispose();
    }
}
