using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Catchfire.Platform.Content;

/// <summary>
/// Turns YAML nodes into field values. Numbers (NaN and infinity refused), booleans, strings,
/// enums by name, vectors as [x, y(, z)], rotations as a z angle or [x, y, z] Euler degrees,
/// colours as "#rrggbb(aa)" or [r, g, b(, a)], layer masks as layer names, entity references as
/// "@Name" or "@Name/Child", templates as "$name", assets by name, lists, scene events and plain
/// records (mappings of their public fields). Every mismatch is an error at the node that says
/// what was expected; the value then stays at its default.
/// </summary>
public sealed class ValueReader
{
    private readonly ContentLoadContext ctx;

    internal ValueReader(ContentLoadContext ctx) => this.ctx = ctx;

    /// <summary>Reads a value of type T outside any entity tree (project settings, section options).</summary>
    public T? Read<T>(YNode node, string what)
    {
        var v = Read(typeof(T), node, null, what, ctx.Errors, out var ok);
        return ok ? (T?)v : default;
    }

    /// <summary>Reads a number; an error and the fallback when the node is not a finite number.</summary>
    public float ReadFloat(YNode node, string what, float fallback = 0)
    {
        var v = Read(typeof(float), node, null, what, ctx.Errors, out var ok);
        return ok ? (float)v! : fallback;
    }

    internal object? Read(Type type, YNode node, TreeScope? scope, string what, ContentErrors errors, out bool ok)
    {
        ok = true;
        var before = errors.Count;
        var value = ReadCore(type, node, scope, what, errors);
        ok = errors.Count == before;
        return value;
    }

    private object? ReadCore(Type t, YNode n, TreeScope? scope, string what, ContentErrors errors)
    {
        object? Fail(string expected)
        {
            errors.Add(n, $"{what} expects {expected}, found {n.Describe()}");
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        }

        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
            return n is YScalar { IsNull: true } ? null : ReadCore(nullable, n, scope, what, errors);

        if (t == typeof(string))
        {
            if (n is not YScalar s) return Fail("a text");
            return s.IsNull ? "" : s.Value;
        }
        if (t == typeof(bool))
        {
            if (n is YScalar { Quoted: false, Value: "true" or "True" }) return true;
            if (n is YScalar { Quoted: false, Value: "false" or "False" }) return false;
            return Fail("true or false");
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
        {
            if (n is YScalar si && long.TryParse(si.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            {
                try { return Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
                catch (OverflowException) { return Fail($"a whole number that fits a {t.Name}"); }
            }
            return Fail("a whole number");
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (n is not YScalar sf) return Fail("a number");
            if (IsNonFinite(sf.Value)) { errors.Add(n, $"{what} must be a finite number, found {n.Describe()} (NaN and infinity are not allowed)"); return t == typeof(float) ? (object)0f : 0d; }
            if (!double.TryParse(sf.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return Fail("a number");
            if (t == typeof(float) && !float.IsFinite((float)d)) { errors.Add(n, $"{what} is too large for a float"); return 0f; }
            return t == typeof(float) ? (object)(float)d : d;
        }
        if (t.IsEnum)
        {
            if (n is YScalar se)
            {
                if (Enum.GetNames(t).Contains(se.Value)) return Enum.Parse(t, se.Value);
                if (int.TryParse(se.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv) && Enum.IsDefined(t, iv)) return Enum.ToObject(t, iv);
            }
            return Fail($"one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector2))
        {
            var f = Floats(n, 2, 2, what, errors);
            return f is null ? Fail("[x, y]") : new Vector2(f[0], f[1]);
        }
        if (t == typeof(Vector3))
        {
            var f = Floats(n, 2, 3, what, errors);
            return f is null ? Fail("[x, y] or [x, y, z]") : new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0);
        }
        if (t == typeof(Quaternion))
        {
            if (n is YScalar)
            {
                var z = ReadCore(typeof(float), n, scope, what, errors);
                return Rotations.AboutZ((float)z!);
            }
            var f = Floats(n, 3, 3, what, errors);
            return f is null ? Fail("an angle about z or [x, y, z] in degrees") : Rotations.FromEuler(f[0], f[1], f[2]);
        }
        if (t == typeof(Color))
        {
            if (n is YScalar sc && Color.TryParseHex(sc.Value, out var c)) return c;
            if (n is YSeq)
            {
                var f = Floats(n, 3, 4, what, errors);
                if (f is not null) return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
            }
            return Fail("a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
        }
        if (t == typeof(LayerMask)) return ReadMask(n, what, errors);

        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (n is YScalar { IsNull: true }) return null;
            if (n is not YScalar sa) return Fail($"the name of a {t.Name}");
            var asset = ctx.Library.TryGetAsset(t, sa.Value);
            if (asset is not null) return asset;
            var names = ctx.Library.assets.Where(t.IsInstanceOfType).Select(a => a.name).ToList();
            var near = names.Where(x => TypeCatalog.Near(x, sa.Value)).Take(3).ToList();
            errors.Add(n, $"{what} names no {t.Name} '{sa.Value}'" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)" : ""));
            return null;
        }
        if (t == typeof(Entity) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !IsCollection(t)))
            return ReadReference(t, n, scope, what, errors);

        if (t == typeof(SceneEvent)) return ReadEvent(n, scope, what, errors);

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var items = ReadItems(t.GetElementType()!, n, scope, what, errors);
            if (items is null) return Fail("a list");
            var arr = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadItems(t.GetGenericArguments()[0], n, scope, what, errors);
            if (items is null) return Fail("a list");
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var i in items) list.Add(i);
            return list;
        }
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && !typeof(SceneObject).IsAssignableFrom(t))
            return ReadRecord(t, n, scope, what, errors);

        errors.Add(n, $"{what} has type {t.Name}, which content cannot set");
        return null;
    }

    private static bool IsCollection(Type t) => t.IsGenericType && t.GetGenericTypeDefinition().Name.StartsWith("IEnumerable", StringComparison.Ordinal);

    private static bool IsNonFinite(string v) =>
        v.TrimStart('+', '-').ToLowerInvariant() is ".nan" or "nan" or ".inf" or "inf" or "infinity";

    private float[]? Floats(YNode n, int min, int max, string what, ContentErrors errors)
    {
        if (n is YMap map)
        {
            var keys = new[] { "x", "y", "z", "w" };
            var vals = new List<float>();
            foreach (var (k, _) in map.Entries)
                if (Array.IndexOf(keys, k.Value) < 0 || Array.IndexOf(keys, k.Value) >= max) { errors.Add(k, $"{what}: unexpected component '{k.Value}'"); return null; }
            for (var i = 0; i < max; i++)
            {
                var v = map.Get(keys[i]);
                if (v is null) { if (i < min) return null; break; }
                vals.Add((float)ReadCore(typeof(float), v, null, what, errors)!);
            }
            return vals.ToArray();
        }
        if (n is not YSeq seq || seq.Items.Count < min || seq.Items.Count > max) return null;
        var result = new float[seq.Items.Count];
        for (var i = 0; i < result.Length; i++) result[i] = (float)ReadCore(typeof(float), seq.Items[i], null, what, errors)!;
        return result;
    }

    private object ReadMask(YNode n, string what, ContentErrors errors)
    {
        if (n is YScalar { Value: "everything" }) return LayerMask.Everything;
        if (n is YScalar { Value: "nothing" } or YScalar { IsNull: true }) return LayerMask.Nothing;
        var items = n is YSeq s ? s.Items : new List<YNode> { n };
        var bits = 0;
        foreach (var item in items)
        {
            if (item is not YScalar name) { errors.Add(item, $"{what} expects layer names, found {item.Describe()}"); continue; }
            var i = ctx.Layers.IndexOf(name.Value);
            if (i < 0) { errors.Add(item, $"{what} names no layer '{name.Value}' (layers: {string.Join(", ", ctx.Layers.Names)})"); continue; }
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }

    /// <summary>Reads a layer name into a layer index; −1 after an error.</summary>
    internal int ReadLayer(YNode n, ContentErrors errors)
    {
        if (n is YScalar s)
        {
            var i = ctx.Layers.IndexOf(s.Value);
            if (i >= 0) return i;
            errors.Add(n, $"no layer named '{s.Value}' (layers: {string.Join(", ", ctx.Layers.Names)})");
            return -1;
        }
        errors.Add(n, $"layer expects a layer name, found {n.Describe()}");
        return -1;
    }

    private List<object?>? ReadItems(Type element, YNode n, TreeScope? scope, string what, ContentErrors errors)
    {
        if (n is YScalar { IsNull: true }) return new List<object?>();
        if (n is not YSeq seq) return null;
        var list = new List<object?>(seq.Items.Count);
        for (var i = 0; i < seq.Items.Count; i++)
            list.Add(ReadCore(element, seq.Items[i], scope, $"{what}[{i}]", errors));
        return list;
    }

    private object? ReadRecord(Type t, YNode n, TreeScope? scope, string what, ContentErrors errors)
    {
        if (n is YScalar { IsNull: true }) return null;
        if (n is not YMap map) { errors.Add(n, $"{what} expects a mapping of {t.Name} fields, found {n.Describe()}"); return null; }
        var record = Activator.CreateInstance(t)!;
        foreach (var (key, value) in map.Entries)
        {
            var f = SettableField(t, key.Value);
            if (f is null) { errors.Add(key, UnknownField(t, key.Value)); continue; }
            var v = ReadCore(f.FieldType, value, scope, $"{t.Name}.{f.Name}", errors);
            f.SetValue(record, v);
        }
        return record;
    }

    internal static FieldInfo? SettableField(Type t, string name)
    {
        var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        return f is null || f.IsInitOnly || f.IsLiteral ? null : f;
    }

    internal static string UnknownField(Type t, string name)
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).Select(f => f.Name).ToList();
        var near = fields.Where(f => TypeCatalog.Near(f, name)).Take(3).ToList();
        return $"unknown field '{name}' on {t.Name}" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)"
            : fields.Count > 0 ? $" (fields: {string.Join(", ", fields)})" : " (it has no fields to set)");
    }

    private object? ReadReference(Type t, YNode n, TreeScope? scope, string what, ContentErrors errors)
    {
        if (n is YScalar { IsNull: true }) return null;
        if (n is not YScalar s || s.Value.Length < 2 || (s.Value[0] != '@' && s.Value[0] != '$'))
        {
            errors.Add(n, $"{what} expects a reference, \"@Entity\" or \"@Entity/Child\" (an entity here) or \"$template\", found {n.Describe()}");
            return null;
        }
        Entity? entity;
        if (s.Value[0] == '$')
        {
            entity = ctx.Entities.TemplateForReference(s.Value[1..], n);
            if (entity is null) return null;
        }
        else
        {
            if (scope is null) { errors.Add(n, $"{what}: entity references can only be used inside a template or scene"); return null; }
            entity = scope.Resolve(s.Value[1..], n, errors);
            if (entity is null) return null;
        }
        if (t == typeof(Entity)) return entity;
        var c = entity.GetComponent(t);
        if (c is null) errors.Add(n, $"{what} expects {Article(t.Name)} {t.Name}, and '{entity.Name}' has none");
        return c;
    }

    private static string Article(string word) => "aeiouAEIOU".Contains(word[0]) ? "an" : "a";

    private SceneEvent? ReadEvent(YNode n, TreeScope? scope, string what, ContentErrors errors)
    {
        var ev = new SceneEvent();
        if (n is YScalar { IsNull: true }) return ev;
        if (n is not YSeq seq)
        {
            errors.Add(n, $"{what} expects a list of calls ({{ target: \"@Entity\", call: Component.Operation, arg: value }}), found {n.Describe()}");
            return ev;
        }
        foreach (var item in seq.Items)
        {
            if (item is not YMap m) { errors.Add(item, $"{what}: each call is a mapping with target, call and arg, found {item.Describe()}"); continue; }
            ctx.CheckKeys(m, $"a call of {what}", "target", "call", "arg");
            var targetNode = m.Get("target");
            var callNode = m.Get("call") as YScalar;
            if (targetNode is null || callNode is null) { errors.Add(item, $"{what}: a call needs a target (\"@Entity\") and a call (Component.Operation)"); continue; }
            var entity = (Entity?)ReadReference(typeof(Entity), targetNode, scope, $"{what} target", errors);
            if (entity is null) continue;
            var call = BindCall(entity, callNode, m.Get("arg"), scope, what, errors);
            if (call is not null) ev.calls.Add(call);
        }
        return ev;
    }

    private SceneEventCall? BindCall(Entity entity, YScalar callNode, YNode? argNode, TreeScope? scope, string what, ContentErrors errors)
    {
        var text = callNode.Value;
        object target;
        string method;
        var dot = text.LastIndexOf('.');
        if (dot > 0)
        {
            var type = ctx.Catalog.Find(text[..dot], out var problem);
            if (type is null) { errors.Add(callNode, $"{what}: {problem}"); return null; }
            var c = entity.GetComponent(type);
            if (c is null) { errors.Add(callNode, $"{what}: '{entity.Name}' has no {type.Name}"); return null; }
            target = c;
            method = text[(dot + 1)..];
        }
        else
        {
            method = text;
            var owners = new List<object>();
            if (typeof(Entity).GetMethods().Any(x => x.Name == method)) owners.Add(entity);
            foreach (var c in entity.Components)
                if (c.GetType().GetMethods().Any(x => x.Name == method)) owners.Add(c);
            if (owners.Count != 1)
            {
                errors.Add(callNode, owners.Count == 0
                    ? $"{what}: '{entity.Name}' has no public operation {method} (write Component.Operation)"
                    : $"{what}: several parts of '{entity.Name}' have an operation {method}; write Component.Operation");
                return null;
            }
            target = owners[0];
        }

        var candidates = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && m.GetParameters().Length == (argNode is null ? 0 : 1))
            .ToList();
        if (candidates.Count == 0)
        {
            errors.Add(callNode, $"{what}: {target.GetType().Name} has no public operation {method} taking {(argNode is null ? "no argument" : "one argument")}");
            return null;
        }
        if (argNode is null) return new SceneEventCall(target, method);
        foreach (var m in candidates)
        {
            var trial = new ContentErrors();
            var arg = Read(m.GetParameters()[0].ParameterType, argNode, scope, $"the argument of {method}", trial, out var ok);
            if (ok && arg is not null) return new SceneEventCall(target, method, arg);
        }
        errors.Add(argNode, $"{what}: the argument does not fit {target.GetType().Name}.{method}({string.Join(" or ", candidates.Select(c => c.GetParameters()[0].ParameterType.Name))})");
        return null;
    }
}
