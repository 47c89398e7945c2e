using System.Collections;
using System.Text;
using System.Text.Json;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.Headless;

/// <summary>
/// The world's state as one JSON object, found by reflection so every behaviour that lands shows
/// up without extra work (docs/state-dump.md describes every key):
/// "formatVersion"; "frame", "time", "entities" (the live count); "classState": every class-wide
/// value of the game's behaviours ("GameManager.timeScale"); "registries": the size of every
/// class-wide list ("Enemy.enemies"); "player": the first entity tagged "Player" (name, position,
/// active) and the public fields of each of its components, under the names used in the code;
/// "classes": every class-wide value by type, lists with their items; "log": the debug log's
/// lines; "scene": every live entity (or one subtree with a filter) with its transform and the
/// public fields of every component. Writing a dump changes nothing in the world.
/// </summary>
public static class StateDump
{
    /// <summary>The version of the dump's shape; it goes up when a key changes meaning or goes away.</summary>
    public const int FormatVersion = 2;

    /// <summary>
    /// The dump as text. With a filter (an entity's name, or its path from a root such as
    /// "Lobby/Player"), "scene" holds only the first matching entity and its descendants.
    /// </summary>
    public static string Write(World world, bool indented = true, string? filter = null)
    {
        using var ms = new MemoryStream();
        WriteTo(ms, world, indented, filter, null);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the dump to the stream as UTF-8; the frame's log lines and triggers come from the capture when it watched this world.</summary>
    internal static void WriteTo(Stream stream, World world, bool indented, string? filter, FrameCapture? frame)
    {
        if (frame is not null && !frame.Watches(world)) frame = null;
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented });
        w.WriteStartObject();
        w.WriteNumber("formatVersion", FormatVersion);
        w.WriteNumber("frame", world.Time.FrameCount);
        w.WriteNumber("time", Math.Round(world.Time.Time, 6));
        w.WriteNumber("entities", world.EntityCount);

        var types = (world.Content?.Catalog.Assemblies ?? new[] { typeof(World).Assembly })
            .SelectMany(ClassState.GameComponentTypes)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        var statics = types.SelectMany(t => ClassState.StaticFields(t).Select(f => (t, f, v: f.GetValue(null)))).ToList();

        w.WriteStartObject("classState");
        foreach (var (t, f, v) in statics)
        {
            if (IsCollection(v)) continue;
            w.WritePropertyName($"{DumpValues.Name(t)}.{ClassState.ValueName(f)}");
            DumpValues.Write(w, v, 0);
        }
        w.WriteEndObject();

        w.WriteStartObject("registries");
        foreach (var (t, f, v) in statics)
            if (v is ICollection c && IsCollection(c))
                w.WriteNumber($"{DumpValues.Name(t)}.{ClassState.ValueName(f)}", c.Count);
        w.WriteEndObject();

        WritePlayer(w, world.FindWithTag("Player"));

        w.WriteStartObject("classes");
        foreach (var group in statics.GroupBy(s => s.t))
        {
            w.WriteStartObject(DumpValues.Name(group.Key));
            foreach (var (_, f, v) in group)
            {
                w.WritePropertyName(ClassState.ValueName(f));
                DumpValues.Write(w, v, 0);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();

        WriteLog(w, world.Log, frame?.LogLines(world));

        var triggers = frame?.TriggersSet(world);
        IEnumerable<Entity> entities = world.AllEntities();
        if (filter is not null)
        {
            var top = Find(world, filter);
            w.WriteString("filter", filter);
            w.WriteBoolean("filterFound", top is not null);
            entities = top?.SelfAndDescendants() ?? Enumerable.Empty<Entity>();
        }
        w.WriteStartArray("scene");
        foreach (var e in entities) WriteEntity(w, world, e, triggers);
        w.WriteEndArray();

        w.WriteEndObject();
    }

    /// <summary>The entity a filter names: a plain name anywhere (the first in scene order), or a path from a root.</summary>
    internal static Entity? Find(World world, string filter)
    {
        var slash = filter.IndexOf('/');
        if (slash < 0) return world.FindByName(filter);
        var rootName = filter[..slash];
        var rest = filter[(slash + 1)..];
        foreach (var root in world.Roots)
            if (root.Name == rootName && (rest.Length == 0 ? root : root.Find(rest)) is { } found)
                return found;
        return null;
    }

    // The shape readers of the first format know: kept as it was.
    private static void WritePlayer(Utf8JsonWriter w, Entity? player)
    {
        if (player is null)
        {
            w.WriteNull("player");
            return;
        }
        w.WriteStartObject("player");
        w.WriteString("name", player.Name);
        w.WritePropertyName("position"); DumpValues.Write(w, player.Position);
        w.WriteBoolean("active", player.ActiveInHierarchy);
        w.WriteStartObject("components");
        foreach (var c in player.Components)
        {
            w.WriteStartObject(DumpValues.Name(c.GetType()));
            w.WriteBoolean("enabled", c.Enabled);
            DumpValues.WriteMembers(w, c, 0, withProperties: true);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteLog(Utf8JsonWriter w, DebugLog log, (List<string> lines, int dropped)? frame)
    {
        w.WriteStartObject("log");
        if (frame is var (lines, dropped))
        {
            w.WriteStartArray("lines");
            foreach (var line in lines) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartObject("counts");
            foreach (var g in lines.GroupBy(l => l, StringComparer.Ordinal)) w.WriteNumber(g.Key, g.Count());
            w.WriteEndObject();
            w.WriteNumber("dropped", dropped);
        }
        w.WriteNumber("totalLines", log.LineCount);
        w.WriteStartObject("totalCounts");
        foreach (var (line, n) in log.Counts.OrderBy(c => c.Key, StringComparer.Ordinal)) w.WriteNumber(line, n);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteEntity(Utf8JsonWriter w, World world, Entity e, ILookup<Animator, string>? triggers)
    {
        w.WriteStartObject();
        w.WriteString("path", e.ToString());
        w.WriteString("name", e.Name);
        w.WriteString("tag", e.Tag);
        w.WriteNumber("layer", e.Layer);
        w.WriteString("layerName", world.Layers.NameOf(e.Layer));
        w.WriteBoolean("activeSelf", e.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", e.ActiveInHierarchy);
        w.WritePropertyName("localPosition"); DumpValues.Write(w, e.LocalPosition);
        w.WritePropertyName("position"); DumpValues.Write(w, e.Position);
        w.WritePropertyName("localRotation"); DumpValues.Write(w, Rotations.ToEuler(e.LocalRotation));
        w.WritePropertyName("rotation"); DumpValues.Write(w, Rotations.ToEuler(e.Rotation));
        w.WritePropertyName("localScale"); DumpValues.Write(w, e.LocalScale);
        w.WritePropertyName("scale"); DumpValues.Write(w, e.LossyScale);
        w.WriteNumber("children", e.Children.Count);
        w.WriteStartArray("components");
        foreach (var c in e.Components) WriteComponent(w, c, triggers);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c, ILookup<Animator, string>? triggers)
    {
        var type = c.GetType();
        w.WriteStartObject();
        w.WriteString("type", DumpValues.Name(type));
        w.WriteBoolean("enabled", c.Enabled);
        w.WriteStartObject("fields");
        DumpValues.WriteMembers(w, c, 0, withProperties: false);
        w.WriteEndObject();
        if (DumpValues.Properties(type) is { Length: > 0 } props)
        {
            w.WriteStartObject("properties");
            foreach (var p in props)
            {
                w.WritePropertyName(p.Name);
                DumpValues.Write(w, DumpValues.Read(p, c), 0);
            }
            w.WriteEndObject();
        }
        switch (c)
        {
            case Animator a: WriteAnimator(w, a, triggers); break;
            case LineRenderer line:
                w.WriteStartArray("points");
                for (var i = 0; i < line.PositionCount; i++) DumpValues.Write(w, line.WorldPoint(i));
                w.WriteEndArray();
                break;
        }
        w.WriteEndObject();
    }

    private static void WriteAnimator(Utf8JsonWriter w, Animator a, ILookup<Animator, string>? triggers)
    {
        w.WriteStartObject("animator");
        w.WriteString("state", a.CurrentState);
        w.WritePropertyName("stateTime"); DumpValues.Write(w, a.StateTime);
        w.WritePropertyName("normalizedTime"); DumpValues.Write(w, a.NormalizedTime);
        w.WriteStartObject("parameters");
        foreach (var (name, type, floatValue, intValue) in a.ParameterValues())
        {
            w.WritePropertyName(name);
            switch (type)
            {
                case AnimatorParameterType.Float: DumpValues.Write(w, floatValue); break;
                case AnimatorParameterType.Int: w.WriteNumberValue(intValue); break;
                default: w.WriteBooleanValue(intValue != 0); break;
            }
        }
        w.WriteEndObject();
        if (triggers is not null)
        {
            w.WriteStartArray("triggersSet");
            foreach (var t in triggers[a]) w.WriteStringValue(t);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static bool IsCollection(object? v) => v is ICollection && v is not Array { Rank: > 1 };
}
