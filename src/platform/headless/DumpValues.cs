using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Catchfire.Platform.Headless;

/// <summary>
/// Writes one value of the game's state as JSON for the state dump: numbers, texts, vectors as
/// arrays, rotations as Euler degrees, references as the referred entity's path, lists as arrays,
/// and the game's own objects (records, a button's state) as objects of their public fields and
/// read-only properties. Floats that JSON cannot hold are written as the strings "NaN",
/// "Infinity" and "-Infinity".
/// </summary>
internal static class DumpValues
{
    /// <summary>How deep nested objects and lists are followed; deeper ones are written as their text.</summary>
    public const int MaxDepth = 4;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> properties = new();

    /// <summary>True for types of the game, as opposed to the engine's and .NET's.</summary>
    public static bool IsGameType(Type t) =>
        !(t.Namespace ?? "").StartsWith("Catchfire.Platform", StringComparison.Ordinal)
        && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    /// <summary>A type's name as the dump shows it: nested types with their outer type ("Controller.Button").</summary>
    public static string Name(Type t) => t.IsNested ? $"{Name(t.DeclaringType!)}.{t.Name}" : t.Name;

    /// <summary>The public instance fields of a type.</summary>
    public static FieldInfo[] Fields(Type t) => fields.GetOrAdd(t, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public));

    /// <summary>
    /// The public readable properties a type of the game declares (a gun's stored bullets, a
    /// button's state); the engine's base classes and .NET's are left out.
    /// </summary>
    public static PropertyInfo[] Properties(Type t) => properties.GetOrAdd(t, static t =>
        t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true }
                && p.DeclaringType is not null && IsGameType(p.DeclaringType))
            .ToArray());

    /// <summary>
    /// A property's value; a getter that throws is shown as "(threw Type: message)" in its place, so
    /// one broken getter neither hides the rest of the dump nor passes unseen.
    /// </summary>
    public static object? Read(PropertyInfo p, object target)
    {
        try
        {
            return p.GetValue(target);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return new ThrownValue(e.InnerException);
        }
    }

    /// <summary>Writes the public fields, then the game's read-only properties, of an object as properties of the open JSON object.</summary>
    public static void WriteMembers(Utf8JsonWriter w, object target, int depth, bool withProperties)
    {
        var t = target.GetType();
        foreach (var f in Fields(t))
        {
            w.WritePropertyName(f.Name);
            Write(w, f.GetValue(target), depth);
        }
        if (!withProperties) return;
        foreach (var p in Properties(t))
        {
            w.WritePropertyName(p.Name);
            Write(w, Read(p, target), depth);
        }
    }

    public static void Write(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    public static void Write(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    public static void Write(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        Write(w, v.X); Write(w, v.Y); Write(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>Writes any value (see the type's summary); depth counts the objects and lists it sits in.</summary>
    public static void Write(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: Write(w, f); break;
            case double d: Write(w, d); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case byte or sbyte or short or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case decimal m: w.WriteNumberValue(m); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); Write(w, v2.X); Write(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: Write(w, v3); break;
            case Vector4 v4: w.WriteStartArray(); Write(w, v4.X); Write(w, v4.Y); Write(w, v4.Z); Write(w, v4.W); w.WriteEndArray(); break;
            case Quaternion q: Write(w, Rotations.ToEuler(q)); break;
            case Color c: w.WriteStringValue(c.ToString()); break;
            case LayerMask m: w.WriteNumberValue(m.value); break;
            case Entity e: w.WriteStringValue(e.Destroyed ? "(destroyed)" : e.ToString()); break;
            case Component c: w.WriteStringValue(c.Destroyed ? "(destroyed)" : c.ToString()); break;
            case Asset a: w.WriteStringValue(a.name); break;
            case SceneEvent ev: w.WriteNumberValue(ev.calls.Count + ev.ListenerCount); break;
            case Delegate: w.WriteStringValue("(operation)"); break;
            case ThrownValue t: w.WriteStringValue(t.ToString()); break;
            case IDictionary dict when depth < MaxDepth:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(entry.Key.ToString() ?? "");
                    Write(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list when depth < MaxDepth:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default:
                if (depth < MaxDepth && (v.GetType().IsClass || IsGameType(v.GetType())))
                {
                    w.WriteStartObject();
                    WriteMembers(w, v, depth + 1, IsGameType(v.GetType()));
                    w.WriteEndObject();
                }
                else w.WriteStringValue(v.ToString());
                break;
        }
    }

    /// <summary>Stands for the value of a property whose getter threw.</summary>
    private sealed class ThrownValue(Exception e)
    {
        public override string ToString() => $"(threw {e.GetType().Name}: {e.Message})";
    }
}
