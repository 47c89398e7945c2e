using Catchfire.Platform.Input;

namespace Catchfire.Host.Input;

/// <summary>
/// Writes a session's input as an input script while it is played: each frame's events, then a
/// <c>time</c> event with the frame time the frame really used, so that a headless run of the
/// script with the same seed replays the session exactly. Lines reach the file in batches and at
/// <see cref="Dispose"/>.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter writer;
    private float? lastTime;
    private long frames;

    public InputRecorder(TextWriter writer, RecordingHeader header)
    {
        this.writer = writer;
        InputScript.WriteHead(writer, header);
    }

    public static InputRecorder Create(string path, RecordingHeader header) =>
        new(new StreamWriter(path, append: false), header);

    /// <summary>Records the events applied before frame <paramref name="frame"/> and the frame time it ran with.</summary>
    public void Frame(long frame, IReadOnlyList<InputEvent> events, float frameTime)
    {
        foreach (var e in events) writer.WriteLine($"{frame} {InputScript.Format(e)}");
        if (lastTime != frameTime)
        {
            writer.WriteLine($"{frame} {InputScript.Format(InputEvent.Time(frameTime))}");
            lastTime = frameTime;
        }
        if (++frames % 120 == 0) writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
