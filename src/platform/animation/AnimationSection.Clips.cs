/*
 * Reads one clip of the "animations" section into an AnimationClip, adding problems to ctx.Errors
 * and reading on so that one load can report several. ReadClip hands each curve to ReadCurve and
 * each event to ReadEvent; both resolve their target through ReadPath. The latest time they
 * produce becomes the clip's length when none is written, and otherwise checks the written one.
 * ReadCurve and ReadEvent note the error count near their start and return null if it has grown,
 * so a faulty curve or event is left out while the clip itself is still returned.
 */
using System.Reflection;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.Animation;

internal sealed partial class AnimationSection
{
    /// <summary>
    /// Returns null only when the node is not a map. After other errors the clip still comes back
    /// and is added under its name, so a state that plays it does not report a missing clip as
    /// well.
    /// </summary>
    private static AnimationClip? ReadClip(YScalar key, YNode node, ContentLoadContext ctx)
    {
        var what = $"clip '{key.Value}'";
        if (ctx.ExpectMap(node, what) is not { } map) return null;
        ctx.CheckKeys(map, what, "loop", "length", "curves", "events");
        var clip = new AnimationClip { name = key.Value };
        if (map.Get("loop") is { } loop) clip.Loop = ctx.Values.Read<bool>(loop, $"{what} loop");

        var curves = new List<ClipCurve>();
        var end = 0f;
        foreach (var item in Items(map.Get("curves"), $"{what} curves", ctx))
            if (ReadCurve(item, what, ctx, ref end) is { } curve) curves.Add(curve);

        var events = new List<ClipEvent>();
        foreach (var item in Items(map.Get("events"), $"{what} events", ctx))
            if (ReadEvent(item, what, ctx) is { } ev) { events.Add(ev); end = Math.Max(end, ev.Time); }

        if (map.Get("length") is { } lengthNode)
        {
            var length = ctx.Values.ReadFloat(lengthNode, $"{what} length");
            // The margin absorbs float rounding between a written length and a computed end. With
            // 3 frames at 12 fps the end is 0.25: a length of 0.2 is an error, 0.25 passes, and 1
            // leaves time after the last frame.
            if (length < 0) ctx.Errors.Add(lengthNode, $"{what}: length must be 0 or more, found {length}");
            else if (length + 1e-6f < end) ctx.Errors.Add(lengthNode, $"{what}: length {length} ends before its last key or event at {end}");
            clip.Length = length;
        }
        else clip.Length = end;
        // A loop wraps its time at the length, so the length must be above 0. A single key at time
        // 0 ends at 0 and fails here, while a single frame at 10 fps ends at 0.1 and passes.
        if (clip.Loop && clip.Length <= 0)
            ctx.Errors.Add(key, $"{what} loops but lasts 0 seconds; give it keys after time 0 or a length");

        clip.curves = curves.ToArray();
        clip.events = events.OrderBy(e => e.Time).ToArray(); // stable: same-time events keep content order
        return clip;
    }

    /// <summary>
    /// Both notations, keys and frames, fill the same two lists: one entry in times per key, and in
    /// values one float per key, or four for a color.
    /// </summary>
    private static ClipCurve? ReadCurve(YNode node, string clipWhat, ContentLoadContext ctx, ref float end)
    {
        if (ctx.ExpectMap(node, $"a curve of {clipWhat}") is not { } map) return null;
        ctx.CheckKeys(map, $"a curve of {clipWhat}", "path", "property", "interpolation", "keys", "frames", "fps");
        // Counted after CheckKeys, so an error that CheckKeys adds does not by itself drop the
        // curve; one added from here on does.
        var before = ctx.Errors.Count;
        var path = ReadPath(map.Get("path"), ctx);
        if (map.Get("property") is not YScalar propNode || propNode.IsNull)
        {
            ctx.Errors.Add(map, $"a curve of {clipWhat} needs a property (position.x, active, SpriteRenderer.frame, Component.field…)");
            return null;
        }
        var property = AnimatedProperty.Parse(propNode.Value, ctx.Catalog, out var problem);
        if (property is null) { ctx.Errors.Add(propNode, problem!); return null; }
        var what = $"{property} of {clipWhat}";

        // Without an interpolation entry, floats and colors blend and the other kinds step from
        // key to key.
        var linear = property.Kind is ValueKind.Float or ValueKind.Color;
        if (map.Get("interpolation") is { } interp)
        {
            var text = ctx.Values.Read<string>(interp, $"{what} interpolation");
            if (text == "linear" && !property.CanInterpolate) ctx.Errors.Add(interp, $"{what}: a bool steps from key to key; interpolation must be constant");
            else if (text is "linear" or "constant") linear = text == "linear";
            else ctx.Errors.Add(interp, $"{what}: interpolation expects constant or linear, found {interp.Describe()}");
        }

        var times = new List<float>();
        var values = new List<float>();
        var keys = map.Get("keys");
        var frames = map.Get("frames");
        var fpsNode = map.Get("fps");
        float curveEnd = 0;
        if (keys is not null && frames is not null) ctx.Errors.Add(frames, $"{what}: give either keys or frames, not both");
        else if (keys is not null)
        {
            if (fpsNode is not null) ctx.Errors.Add(fpsNode, $"{what}: fps goes with frames, not keys");
            if (ctx.ExpectMap(keys, $"{what} keys (time: value)") is { } km)
                foreach (var (timeNode, valueNode) in km.Entries)
                {
                    // A time that fails is still added, so the next key is compared with it: 0,
                    // 0.5, 0.3, 0.4 reports only 0.3. The error count then discards the whole
                    // curve, so an accepted curve has strictly rising times from 0 up.
                    var t = ctx.Values.ReadFloat(timeNode, $"a key time of {what}");
                    if (t < 0) ctx.Errors.Add(timeNode, $"{what}: key times start at 0, found {t}");
                    else if (times.Count > 0 && t <= times[^1]) ctx.Errors.Add(timeNode, $"{what}: key times must rise; {t} follows {times[^1]}");
                    times.Add(t);
                    ReadValue(property, valueNode, what, ctx, values);
                }
            curveEnd = times.Count > 0 ? times.Max() : 0;
        }
        else if (frames is not null)
        {
            // A missing fps reads as 0, and the tests for fps > 0 below keep it out of the
            // divisions.
            var fps = fpsNode is null ? 0 : ctx.Values.ReadFloat(fpsNode, $"{what} fps");
            if (fpsNode is null) ctx.Errors.Add(frames, $"{what}: frames need fps (frames per second)");
            else if (fps <= 0) ctx.Errors.Add(fpsNode, $"{what}: fps must be above 0, found {fps}");
            var items = Items(frames, $"{what} frames", ctx).ToList();
            for (var i = 0; i < items.Count; i++)
            {
                // Without a usable fps the index serves as the time, just so that the values are
                // still read and their errors reported; the curve is dropped anyway. At 10 fps, 3
                // frames get times 0, 0.1 and 0.2, and the curve ends at 0.3.
                times.Add(fps > 0 ? i / fps : i);
                ReadValue(property, items[i], what, ctx, values);
            }
            // Each frame shows for 1/fps, so the last one lasts until n/fps.
            curveEnd = fps > 0 ? items.Count / fps : 0;
        }
        else ctx.Errors.Add(map, $"{what} needs keys ({{ 0: value, 0.5: value }}) or frames with fps");
        // Reached by an empty map or list. It is reported only if nothing else went wrong, to
        // avoid a second message about the same curve.
        if (times.Count == 0 && ctx.Errors.Count == before) ctx.Errors.Add(keys ?? frames ?? map, $"{what} has no keys");
        if (ctx.Errors.Count != before) return null;
        // Raised only once the curve is accepted, so a rejected curve cannot stretch the clip.
        end = Math.Max(end, curveEnd);
        return new ClipCurve(path, property, linear, times.ToArray(), values.ToArray(), map.Where);
    }

    /// <summary>
    /// Flattens a value to floats: a bool becomes 1 or 0, and a color adds r, g, b, a in that
    /// order. Each call for one property must add the same number of floats, or values no longer
    /// line up with times.
    /// </summary>
    private static void ReadValue(AnimatedProperty property, YNode node, string what, ContentLoadContext ctx, List<float> into)
    {
        switch (property.Kind)
        {
            case ValueKind.Bool: into.Add(ctx.Values.Read<bool>(node, $"a key of {what}") ? 1 : 0); break;
            case ValueKind.Int: into.Add(ctx.Values.Read<int>(node, $"a key of {what}")); break;
            case ValueKind.Color:
                var c = ctx.Values.Read<Color>(node, $"a key of {what}");
                into.Add(c.r); into.Add(c.g); into.Add(c.b); into.Add(c.a);
                break;
            default: into.Add(ctx.Values.ReadFloat(node, $"a key of {what}")); break;
        }
    }

    /// <summary>
    /// No path means the animator's own entity, written "". Empty segments, as in "/Hand", "Arm/"
    /// or "Arm//Hand", are errors; the "" returned then is not used, because the callers see the
    /// raised error count.
    /// </summary>
    private static string ReadPath(YNode? node, ContentLoadContext ctx)
    {
        if (node is null) return "";
        var path = ctx.Values.Read<string>(node, "path") ?? "";
        if (path.Length > 0 && path.Split('/').Any(p => p.Length == 0))
        {
            ctx.Errors.Add(node, $"path '{path}' is not a path of child names (\"Child\", \"Child/Grandchild\", or \"\" for the animator's entity)");
            return "";
        }
        return path;
    }

    private static ClipEvent? ReadEvent(YNode node, string clipWhat, ContentLoadContext ctx)
    {
        var what = $"an event of {clipWhat}";
        if (ctx.ExpectMap(node, what) is not { } map) return null;
        ctx.CheckKeys(map, what, "time", "path", "call", "arg");
        var before = ctx.Errors.Count;
        var time = 0f;
        if (map.Get("time") is { } timeNode)
        {
            time = ctx.Values.ReadFloat(timeNode, $"the time of {what}");
            if (time < 0) ctx.Errors.Add(timeNode, $"{what}: time must be 0 or more, found {time}");
        }
        else ctx.Errors.Add(map, $"{what} needs a time (seconds into the clip)");
        var path = ReadPath(map.Get("path"), ctx);

        if (map.Get("call") is not YScalar call || call.IsNull)
        {
            ctx.Errors.Add(map, $"{what} needs a call (Component.Operation)");
            return null;
        }
        // Splits at the last dot, so the component name may contain dots itself. "Play" (-1),
        // ".Play" (0) and "Door." (dot at the end) are all refused.
        var dot = call.Value.LastIndexOf('.');
        if (dot <= 0 || dot == call.Value.Length - 1)
        {
            ctx.Errors.Add(call, $"{what}: call expects Component.Operation, found {call.Describe()}");
            return null;
        }
        var type = ctx.Catalog.Find(call.Value[..dot], out var problem);
        if (type is null) { ctx.Errors.Add(call, $"{what}: {problem}"); return null; }
        var method = call.Value[(dot + 1)..];
        var argNode = map.Get("arg");
        // Overloads are matched by parameter count: none without arg, exactly one with it. An
        // optional parameter counts too, so a method that has one is not found without arg.
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && m.GetParameters().Length == (argNode is null ? 0 : 1))
            .ToList();
        if (candidates.Count == 0)
        {
            // This wider search, which ignores the parameter count, only picks the wording of the
            // error.
            var others = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method).ToList();
            ctx.Errors.Add(call, others.Count > 0
                ? $"{what}: {type.Name}.{method} takes {(argNode is null ? "an argument; add arg" : "no argument; remove arg")}"
                : $"{what}: {type.Name} has no public operation {method}");
            return null;
        }
        object? argument = null;
        if (argNode is not null)
        {
            var fitted = false;
            foreach (var m in candidates)
            {
                // Each overload is tried against its own error list, so a misfit that another
                // overload makes good is not reported. The first that yields a non-null value
                // supplies the argument, already converted to its parameter type.
                var trial = new ContentErrors();
                var v = ctx.Values.Read(m.GetParameters()[0].ParameterType, argNode, null, $"the argument of {type.Name}.{method}", trial, out var ok);
                if (ok && v is not null) { argument = v; fitted = true; break; }
            }
            if (!fitted)
                ctx.Errors.Add(argNode, $"{what}: the argument does not fit {type.Name}.{method}({string.Join(" or ", candidates.Select(c => c.GetParameters()[0].ParameterType.Name))})");
        }
        return ctx.Errors.Count == before ? new ClipEvent(time, path, type, method, argument, map.Where) : null;
    }
}
