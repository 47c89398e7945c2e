using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Catchfire.Platform.Headless;

/// <summary>
/// A 64-bit hash (FNV-1a) of a world's state: every live entity's name, tag, layer, active flag
/// and transform, every component's type, enabled flag and public fields, and the class-wide
/// values of the game's behaviours. Two runs that agree on it agree on everything a player sees.
/// </summary>
public static class StateHasher
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static ulong Hash(World world)
    {
        var h = new Fnv();
        h.Add(world.Time.FrameCount);
        foreach (var e in world.AllEntities())
        {
            h.Add(e.Name); h.Add(e.Tag); h.Add(e.Layer); h.Add(e.ActiveSelf);
            h.Add(e.LocalPosition); h.Add(e.LocalRotation); h.Add(e.LocalScale);
            foreach (var c in e.Components)
            {
                h.Add(c.GetType().FullName ?? "");
                h.Add(c.Enabled);
                foreach (var f in Fields(c.GetType())) AddValue(ref h, f.GetValue(c), 0);
            }
        }
        foreach (var type in world.Content?.Catalog.Assemblies.SelectMany(ClassState.GameComponentTypes) ?? ClassState.GameComponentTypes(typeof(World).Assembly))
            foreach (var f in ClassState.StaticFields(type))
                AddValue(ref h, f.GetValue(null), 0);
        return h.Value;
    }

    // The game's own types are hashed with their private state too (a gun's stored bullets, a
    // timer); engine types by the public fields content sets.
    private static FieldInfo[] Fields(Type t) => fieldCache.GetOrAdd(t, static x =>
        (x.Namespace ?? "").StartsWith("Catchfire.Platform", StringComparison.Ordinal)
            ? x.GetFields(BindingFlags.Instance | BindingFlags.Public)
            : AllInstanceFields(x));

    private static FieldInfo[] AllInstanceFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    }

    private static void AddValue(ref Fnv h, object? v, int depth)
    {
        switch (v)
        {
            case null: h.Add(0); break;
            case bool b: h.Add(b); break;
            case int i: h.Add(i); break;
            case long l: h.Add(l); break;
            case float f: h.Add(f); break;
            case double d: h.Add(d); break;
            case string s: h.Add(s); break;
            case Enum en: h.Add(Convert.ToInt64(en)); break;
            case Vector2 v2: h.Add(v2.X); h.Add(v2.Y); break;
            case Vector3 v3: h.Add(v3); break;
            case Quaternion q: h.Add(q); break;
            case Color c: h.Add(c.r); h.Add(c.g); h.Add(c.b); h.Add(c.a); break;
            case LayerMask m: h.Add(m.value); break;
            case Entity e: h.Add(e.Destroyed ? "destroyed" : e.ToString()); break;
            case Component c: h.Add(c.Destroyed ? "destroyed" : c.ToString()); break;
            case Asset a: h.Add(a.name); break;
            case IList list when depth < 2:
                h.Add(list.Count);
                foreach (var item in list) AddValue(ref h, item, depth + 1);
                break;
            default:
                if (depth < 2 && (v.GetType().IsClass || (depth == 0 && IsGameValue(v.GetType()))) && v is not Delegate && v is not SceneEvent)
                    foreach (var f in Fields(v.GetType())) AddValue(ref h, f.GetValue(v), depth + 1);
                break;
        }
    }

    // A value of the game's own kept in a component's field (the hit an enemy took last) counts
    // by its fields, as a record there does; values inside lists (a gun's search candidates) do not.
    private static bool IsGameValue(Type t) => t.IsValueType && DumpValues.IsGameType(t);

    private struct Fnv
    {
        private ulong value;
        public Fnv() => value = 14695981039346656037UL;
        public readonly ulong Value => value;

        private void Byte(byte b) { value ^= b; value *= 1099511628211UL; }
        public void Add(long x) { for (var i = 0; i < 8; i++) Byte((byte)(x >> (i * 8))); }
        public void Add(int x) => Add((long)x);
        public void Add(bool b) => Byte(b ? (byte)1 : (byte)0);
        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));
        public void Add(double d) => Add(BitConverter.DoubleToInt64Bits(d));
        public void Add(string s) { Add(s.Length); foreach (var ch in s) { Byte((byte)ch); Byte((byte)(ch >> 8)); } }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    }
}
