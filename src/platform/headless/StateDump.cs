using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Catchfire.Platform.Headless;

/// <summary>
/// The world's state as one JSON object, found by reflection so every behaviour that lands shows
/// up without extra work:
/// "frame"; "classState": every class-wide value of the game's behaviours ("GameManager.timeScale");
/// "registries": the size of every class-wide list ("Enemy.enemies"); "player": the entity tagged
/// "Player" (name, position, active) and the public fields of each of its components, under the
/// names used in the code.
/// </summary>
public static class StateDump
{
    public static string Write(World world, bool indented = true)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteNumber("time", Math.Round(world.Time.Time, 6));
            w.WriteNumber("entities", world.EntityCount);

            var types = (world.Content?.Catalog.Assemblies ?? new[] { typeof(World).Assembly })
                .SelectMany(ClassState.GameComponentTypes)
                .OrderBy(t => t.FullName, StringComparer.Ordinal)
                .ToList();
            var statics = types.SelectMany(t => ClassState.StaticFields(t).Select(f => (t, f))).ToList();

            w.WriteStartObject("classState");
            foreach (var (t, f) in statics)
            {
                var v = f.GetValue(null);
                if (IsCollection(v)) continue;
                w.WritePropertyName($"{Name(t)}.{ClassState.ValueName(f)}");
                WriteValue(w, v, 0);
            }
            w.WriteEndObject();

            w.WriteStartObject("registries");
            foreach (var (t, f) in statics)
                if (f.GetValue(null) is ICollection c && IsCollection(c))
                    w.WriteNumber($"{Name(t)}.{ClassState.ValueName(f)}", c.Count);
            w.WriteEndObject();

            var player = world.FindWithTag("Player");
            if (player is null) w.WriteNull("player");
            else
            {
                w.WriteStartObject("player");
                w.WriteString("name", player.Name);
                w.WritePropertyName("position"); WriteValue(w, player.Position, 0);
                w.WriteBoolean("active", player.ActiveInHierarchy);
                w.WriteStartObject("components");
                foreach (var c in player.Components)
                {
                    w.WriteStartObject(Name(c.GetType()));
                    w.WriteBoolean("enabled", c.Enabled);
                    foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    {
                        w.WritePropertyName(f.Name);
                        WriteValue(w, f.GetValue(c), 0);
                    }
                    // Read-only state the game keeps as properties (a gun's stored bullets, its state).
                    foreach (var p in c.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    {
                        if (p.GetIndexParameters().Length > 0 || p.GetMethod is null || !IsGameType(c.GetType())) continue;
                        w.WritePropertyName(p.Name);
                        WriteValue(w, p.GetValue(c), 0);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static bool IsGameType(Type t) => !(t.Namespace ?? "").StartsWith("Catchfire.Platform", StringComparison.Ordinal);

    private static string Name(Type t) => t.IsNested ? $"{Name(t.DeclaringType!)}.{t.Name}" : t.Name;

    private static bool IsCollection(object? v) => v is ICollection && v is not Array { Rank: > 1 };

    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); w.WriteNumberValue(v2.X); w.WriteNumberValue(v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: w.WriteStartArray(); w.WriteNumberValue(v3.X); w.WriteNumberValue(v3.Y); w.WriteNumberValue(v3.Z); w.WriteEndArray(); break;
            case Quaternion q: WriteValue(w, Rotations.ToEuler(q), depth); break;
            case Color c: w.WriteStringValue(c.ToString()); break;
            case LayerMask m: w.WriteNumberValue(m.value); break;
            case Entity e: w.WriteStringValue(e.Destroyed ? "(destroyed)" : e.ToString()); break;
            case Component c: w.WriteStringValue(c.Destroyed ? "(destroyed)" : c.ToString()); break;
            case Asset a: w.WriteStringValue(a.name); break;
            case SceneEvent ev: w.WriteNumberValue(ev.calls.Count + ev.ListenerCount); break;
            case Delegate: w.WriteStringValue("(operation)"); break;
            case IEnumerable list when depth < 3:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default:
                if (depth < 3 && v.GetType().IsClass)
                {
                    w.WriteStartObject();
                    foreach (var f in v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    {
                        w.WritePropertyName(f.Name);
                        WriteValue(w, f.GetValue(v), depth + 1);
                    }
                    w.WriteEndObject();
                }
                else w.WriteStringValue(v.ToString());
                break;
        }
    }
}
