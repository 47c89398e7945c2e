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

    public void Add(long frame, InputEvent e)
    {
        if (events.Count > 0 && frame < events[^1].frame)
            throw new ArgumentException($"Input events must come in frame order ({frame} after {events[^1].frame}).");
        events.Add((frame, e));
    }

    /// <summary>Parses a script; every malformed line is reported with its file and line number.</summary>
    public static InputScript Parse(string text, string fileName = "input")
    {
        var script = new InputScript();
        var errors = new List<string>();
        var lineNo = 0;
        long last = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                    throw new FormatException($"expected a frame number, found '{parts[0]}'");
                if (frame < last) throw new FormatException($"frame {frame} comes after frame {last}; lines must be in frame order");
                last = frame;
                script.events.Add((frame, ParseEvent(parts)));
            }
            catch (FormatException e)
            {
                errors.Add($"{fileName}:{lineNo}: {e.Message}");
            }
        }
        if (errors.Count > 0) throw new FormatException("Input script has errors:\n" + string.Join("\n", errors));
        return script;
    }

    private static InputEvent ParseEvent(string[] p)
    {
        string Arg(int i) => i < p.Length ? p[i] : throw new FormatException($"'{p[1]}' needs more arguments");
        float Num(int i) => float.TryParse(Arg(i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"expected a number, found '{Arg(i)}'");
        int Int(int i) => int.TryParse(Arg(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"expected an integer, found '{Arg(i)}'");
        T Name<T>(int i) where T : struct, Enum => Enum.TryParse<T>(Arg(i), true, out var v) && Enum.IsDefined(v)
            ? v : throw new FormatException($"unknown {typeof(T).Name.ToLowerInvariant()} '{Arg(i)}' (one of {string.Join(", ", Enum.GetNames<T>())})");
        bool Down(int i) => Arg(i) switch
        {
            "down" => true,
            "up" => false,
            var x => throw new FormatException($"expected 'down' or 'up', found '{x}'"),
        };

        return Arg(1) switch
        {
            "key" => Down(2) ? InputEvent.KeyDown(Name<Key>(3)) : InputEvent.KeyUp(Name<Key>(3)),
            "mouse" => Down(2) ? InputEvent.MouseDown(Name<MouseButton>(3)) : InputEvent.MouseUp(Name<MouseButton>(3)),
            "pointer" => InputEvent.PointerAt(Num(2), Num(3)),
            "touch" => InputEvent.TouchAt(Int(2), Name<TouchPhase>(3), Num(4), Num(5)),
            "screen" => InputEvent.ScreenSize(Int(2), Int(3)),
            "time" => Num(2) is >= 0 and var t ? InputEvent.Time(t) : throw new FormatException($"a frame time cannot be negative, found '{Arg(2)}'"),
            var other => throw new FormatException($"unknown event '{other}' (key, mouse, pointer, touch, screen or time)"),
        };
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Writes the script in the text form <see cref="Parse"/> reads.</summary>
    public void Write(TextWriter w)
    {
        w.WriteLine("# Catchfire input script: frame event arguments (see docs/input-scripts.md)");
        foreach (var (frame, e) in events) w.WriteLine($"{frame} {Format(e)}");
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
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }
}
