using System.Globalization;


namespace Catchfire.Platform.Input;

/// <summary>
/// Input events by frame number, as plain text. One event per line, "frame event arguments";
/// blank lines and lines starting with '#' are ignored. Events of frame N are applied before
/// frame N runs (the first frame is 0). See docs/input-scripts.md for the format.
/// </summary>
public sealed class InputScript
{
    private readonly List<(long frame, InputEvent e)> events = new();

    public IReadOnlyList<(long frame, InputEvent e)> Events => events;

    /// <summary>What the session was recorded with, when the script is a recording; null for a hand-written script.</summary>
    public RecordingHeader? Recorded { get; set; }

    public void Add(long frame, InputEvent e)
    {
        if (events.Count > 0 && frame < events[^1].frame)
            throw new ArgumentException($"Input events must come in frame order ({frame} after {events[^1].frame}).");
        events.Add((frame, e));
    }

    /// <summary>Malformed lines listed in full; the rest of a broken file is only counted.</summary>
    public const int ErrorsListed = 30;

    /// <summary>
    /// Parses a script; the malformed lines are reported with their file and line number (the first
    /// <see cref="ErrorsListed"/> of them, then how many more). A '#' starts a comment to the end of the line.
    /// </summary>
    public static InputScript Parse(string text, string fileName = "input")
    {
        var script = new InputScript();
        var errors = new List<string>();
        var errorCount = 0;
        var lineNo = 0;
        long last = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash < 0 ? raw : raw[..hash]).Trim();
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (line.Length == 0)
                {
                    if (hash >= 0 && script.Recorded is null) script.Recorded = RecordingHeader.Read(raw[hash..].Trim());
                    continue;
                }
                if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                    throw new FormatException($"expected a frame number, found '{parts[0]}'");
                if (frame < last) throw new FormatException($"frame {frame} comes after frame {last}; lines must be in frame order");
                last = frame;
                script.events.Add((frame, ParseEvent(parts)));
            }
            catch (FormatException e)
            {
                if (++errorCount <= ErrorsListed) errors.Add($"{fileName}:{lineNo}: {e.Message}");
            }
        }
        if (errorCount > ErrorsListed) errors.Add($"{fileName}: {errorCount - ErrorsListed} more malformed lines");
        if (errors.Count > 0) throw new FormatException("Input script has errors:\n" + string.Join("\n", errors));
        return script;
    }

    private const string EventNames = "key, mouse, pointer, touch, screen, scaling or time";

    private static InputEvent ParseEvent(string[] p)
    {
        if (p.Length < 2) throw new FormatException($"expected an event after the frame number ({EventNames})");
        string Arg(int i) => i < p.Length ? p[i] : throw new FormatException($"'{p[1]}' needs more arguments");
        float Num(int i) => float.TryParse(Arg(i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"expected a number, found '{Arg(i)}'");
        int Int(int i) => int.TryParse(Arg(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"expected an integer, found '{Arg(i)}'");
        int Size(int i) => Int(i) is >= 1 and var v ? v : throw new FormatException($"a screen size is at least 1 pixel, found '{Arg(i)}'");
        bool Down(int i) => Arg(i) switch
        {
            "down" => true,
            "up" => false,
            var x => throw new FormatException($"expected 'down' or 'up', found '{x}'"),
        };

        var (e, used) = Arg(1) switch
        {
            "key" => (Down(2) ? InputEvent.KeyDown(Name<Key>(Arg(3))) : InputEvent.KeyUp(Name<Key>(Arg(3))), 4),
            "mouse" => (Down(2) ? InputEvent.MouseDown(Name<MouseButton>(Arg(3))) : InputEvent.MouseUp(Name<MouseButton>(Arg(3))), 4),
            "pointer" => (InputEvent.PointerAt(Num(2), Num(3)), 4),
            "touch" => (InputEvent.TouchAt(Int(2), Name<TouchPhase>(Arg(3)), Num(4), Num(5)), 6),
            "screen" => (InputEvent.ScreenSize(Size(2), Size(3)), 4),
            "scaling" => (Arg(2) switch
            {
                "fit" => InputEvent.Scaling(false),
                "whole" => InputEvent.Scaling(true),
                var x => throw new FormatException($"expected 'fit' or 'whole', found '{x}'"),
            }, 3),
            "time" => (Num(2) is >= 0 and var t ? InputEvent.Time(t) : throw new FormatException($"a frame time cannot be negative, found '{Arg(2)}'"), 3),
            var other => throw new FormatException($"unknown event '{other}' ({EventNames})"),
        };
        if (p.Length > used) throw new FormatException($"unexpected '{p[used]}' after the {p[1]} event (a comment starts with '#')");
        return e;
    }

    /// <summary>A key, button or phase by its name, in any case; never by number (an enum would take "65").</summary>
    private static T Name<T>(string s) where T : struct, Enum
    {
        foreach (var name in Names<T>())
            if (name.Equals(s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        throw new FormatException($"unknown {typeof(T).Name.ToLowerInvariant()} '{s}' (one of {string.Join(", ", Names<T>())})");
    }

    private static IEnumerable<string> Names<T>() where T : struct, Enum =>
        Enum.GetNames<T>().Where(n => n != nameof(Key.None));

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Writes the script in the text form <see cref="Parse"/> reads.</summary>
    public void Write(TextWriter w)
    {
        WriteHead(w, Recorded);
        foreach (var (frame, e) in events) w.WriteLine($"{frame} {Format(e)}");
    }

    /// <summary>The lines a script starts with: what it is, and what it was recorded with (when it is a recording).</summary>
    public static void WriteHead(TextWriter w, RecordingHeader? recorded)
    {
        w.WriteLine("# Catchfire input script: frame event arguments (see docs/input-scripts.md)");
        if (recorded is not null) w.WriteLine(recorded);
    }

    public override string ToString()
    {
        var sb = new StringWriter();
        Write(sb);
        return sb.ToString();
    }

    public static string Format(InputEvent e)
    {
        static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        return e.kind switch
        {
            InputEventKind.KeyDown => $"key down {e.key}",
            InputEventKind.KeyUp => $"key up {e.key}",
            InputEventKind.MouseDown => $"mouse down {e.button}",
            InputEventKind.MouseUp => $"mouse up {e.button}",
            InputEventKind.Pointer => $"pointer {N(e.x)} {N(e.y)}",
            InputEventKind.Touch => $"touch {e.fingerId} {e.phase} {N(e.x)} {N(e.y)}",
            InputEventKind.Screen => $"screen {(int)e.x} {(int)e.y}",
            InputEventKind.FrameTime => $"time {N(e.x)}",
            InputEventKind.Scaling => e.x != 0 ? "scaling whole" : "scaling fit",
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }
}
