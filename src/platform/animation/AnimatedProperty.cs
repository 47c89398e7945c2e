/*
 * Turns the text naming an animated property into a pair of accessors that copy its channels
 * between a live object and a float buffer. Parse sends a text with a lower-case first letter to
 * the entity's own properties, and reads any other as a component type followed by a field path.
 * Entity properties and a component's enabled flag use plain lambdas, while other component fields
 * go through Compile, which builds expression trees. Results are kept in a static cache, so a
 * later parse of the same path gets the same object. A text that resolves to nothing animatable
 * gives null and a message.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.Animation;

/// <summary>Reads or writes a property's channels at buffer[offset…]; compiled once per property.</summary>
internal delegate void ChannelAccess(object target, float[] buffer, int offset);

/// <summary>What a curve's keys hold and how a sampled value becomes the property's value.</summary>
internal enum ValueKind { Float, Int, Bool, Color }

/// <summary>Where an animated property lives on the entity a curve's path finds.</summary>
internal enum TargetKind { Entity, Component, Rotation }

/// <summary>
/// A property a curve can drive, parsed from its content text ("position.x", "active",
/// "SpriteRenderer.color", "Holder.offset.x") with accessors compiled once and shared by every
/// animator, so a frame writes values without reflection or allocation.
/// </summary>
internal sealed class AnimatedProperty
{
    /// <summary>
    /// Keyed by component type (null for the entity's own properties) and the path below it, so two
    /// types with the same short name stay apart. Nothing here removes entries. Two threads that
    /// miss together may both build a property, but both receive the one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type?, string), AnimatedProperty> cache = new();

    private AnimatedProperty(string text, TargetKind target, Type? componentType, ValueKind kind, ChannelAccess read, ChannelAccess write, int axis = -1)
    {
        Text = text;
        Target = target;
        ComponentType = componentType;
        Kind = kind;
        Read = read;
        Write = write;
        // Position and scale properties carry their axis here as well; active and component
        // properties keep -1.
        Axis = axis;
    }

    /// <summary>The canonical text, as messages show it.</summary>
    public string Text { get; }
    /// <summary>
    /// Decides what the accessors must be given as target, since they cast without checking: the
    /// Entity, an instance of ComponentType, or for Rotation an EulerHint.
    /// </summary>
    public TargetKind Target { get; }

    /// <summary>The component type for component properties; null for the entity's own.</summary>
    public Type? ComponentType { get; }
    public ValueKind Kind { get; }
    /// <summary>
    /// Number of floats the accessors touch from the offset on, so a whole colour needs offset + 4
    /// to fit in the buffer. A single colour channel such as color.r has kind Float and takes one.
    /// </summary>
    public int Channels => Kind == ValueKind.Color ? 4 : 1;
    public ChannelAccess Read { get; }
    public ChannelAccess Write { get; }

    /// <summary>The Euler axis (0 x, 1 y, 2 z) of a rotation property.</summary>
    public int Axis { get; }

    /// <summary>Bool curves step; everything else may interpolate.</summary>
    public bool CanInterpolate => Kind is ValueKind.Float or ValueKind.Color or ValueKind.Int;

    /// <summary>Parses a property text; null with a reason when content names something that cannot be animated.</summary>
    public static AnimatedProperty? Parse(string text, TypeCatalog catalog, out string? problem)
    {
        problem = null;
        var parts = text.Split('.');
        // An empty part means a leading, trailing or doubled dot, as in "position." or "A..x".
        // Rejecting it here also makes reading parts[0][0] below valid.
        if (text.Length == 0 || parts.Any(p => p.Length == 0))
        {
            problem = $"'{text}' is not a property (write position.x, active, SpriteRenderer.color or Component.field)";
            return null;
        }
        if (char.IsLower(parts[0][0])) return EntityProperty(parts, out problem);

        // The component type is the shortest dotted prefix that names one; the rest is the field path.
        string? firstProblem = null;
        // Stops before the last part so that at least one is left as the field. "A.B.c" tries "A",
        // then "A.B".
        for (var k = 1; k < parts.Length; k++)
        {
            var type = catalog.Find(string.Join('.', parts, 0, k), out var p);
            // The first type found settles the matter: if its field turns out to be unusable,
            // longer prefixes are not tried.
            if (type is not null) return ComponentProperty(type, parts[k..], out problem);
            // Keeps the message for the shortest prefix, which is the one reported when no prefix
            // names a type.
            firstProblem ??= p;
        }
        problem = parts.Length == 1
            ? $"'{text}' is not a property: a component's field is written Component.field ({text}.something)"
            : $"{firstProblem} in property '{text}'";
        return null;
    }

    // ---- the entity's own properties -------------------------------------------------------

    private static readonly string[] EntityProperties = { "position.x|y|z", "scale.x|y|z", "rotation.x|y|z", "active" };

    private static AnimatedProperty? EntityProperty(string[] parts, out string? problem)
    {
        problem = null;
        // The aliases are folded before the cache key is made, so localPosition.x and position.x
        // share one entry and show the same text.
        var name = parts[0] switch
        {
            "localPosition" => "position",
            "localScale" => "scale",
            "localEulerAngles" => "rotation",
            _ => parts[0],
        };
        if (name == "active" && parts.Length == 1)
            return cache.GetOrAdd((null, "active"), static _ => new AnimatedProperty("active", TargetKind.Entity, null, ValueKind.Bool,
                static (o, b, i) => b[i] = ((Entity)o).ActiveSelf ? 1 : 0,
                static (o, b, i) => ((Entity)o).SetActive(b[i] > 0.5f)));
        // Stays -1 for a missing or further part and for any other letter. The match is
        // case-sensitive: position.X is refused, although vector fields of components accept
        // either case.
        var axis = parts.Length == 2 ? parts[1] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 } : -1;
        // The "or" belongs to the pattern, so the axis test applies to all three names. The axis
        // goes in as the factory's argument, which lets the lambda be static and capture nothing.
        if (name is "position" or "scale" or "rotation" && axis >= 0)
            return cache.GetOrAdd((null, $"{name}.{parts[1]}"), static (key, a) => Transform(key.Item2, a), axis);
        problem = $"'{string.Join('.', parts)}' is not a property of an entity (entity properties: {string.Join(", ", EntityProperties)}; component fields start with the type, as SpriteRenderer.color)";
        return null;
    }

    /// <summary>
    /// Expects a text already reduced to position, scale or rotation plus an axis; whatever is not
    /// rotation or position is treated as scale.
    /// </summary>
    private static AnimatedProperty Transform(string text, int axis)
    {
        if (text.StartsWith("rotation", StringComparison.Ordinal))
            return new AnimatedProperty(text, TargetKind.Rotation, null, ValueKind.Float,
                (o, b, i) => b[i] = ((EulerHint)o).Get(axis),
                (o, b, i) => ((EulerHint)o).Set(axis, b[i]), axis);
        if (text.StartsWith("position", StringComparison.Ordinal))
            return new AnimatedProperty(text, TargetKind.Entity, null, ValueKind.Float,
                (o, b, i) => b[i] = Component(((Entity)o).LocalPosition, axis),
                (o, b, i) => { var e = (Entity)o; e.LocalPosition = With(e.LocalPosition, axis, b[i]); }, axis);
        return new AnimatedProperty(text, TargetKind.Entity, null, ValueKind.Float,
            (o, b, i) => b[i] = Component(((Entity)o).LocalScale, axis),
            (o, b, i) => { var e = (Entity)o; e.LocalScale = With(e.LocalScale, axis, b[i]); }, axis);
    }

    internal static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Works on its own copy of the vector: With((1, 2, 3), 1, 9) returns (1, 9, 3) and leaves the
    /// caller's value alone.
    /// </summary>
    internal static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    // ---- component fields ------------------------------------------------------------------

    private static AnimatedProperty? ComponentProperty(Type type, string[] path, out string? problem)
    {
        problem = null;
        var text = $"{type.Name}.{string.Join('.', path)}";
        // Tested before the field lookup because it goes through the Enabled property of
        // Component, not through a field.
        if (path is ["enabled"])
            return cache.GetOrAdd((type, "enabled"), static (key, t) => new AnimatedProperty($"{t.Name}.enabled", TargetKind.Component, t, ValueKind.Bool,
                static (o, b, i) => b[i] = ((Component)o).Enabled ? 1 : 0,
                static (o, b, i) => ((Component)o).Enabled = b[i] > 0.5f), type);

        var field = ValueReader.SettableField(type, path[0]);
        if (field is null)
        {
            problem = ValueReader.UnknownField(type, path[0]);
            return null;
        }
        var ft = field.FieldType;
        if (path.Length == 1)
        {
            // Keep this list in step with Compile, whose last branch treats any type it does not
            // know as a single number to be converted.
            if (ft == typeof(float) || ft == typeof(double) || ft == typeof(int) || ft == typeof(bool) || ft == typeof(Color))
                return cache.GetOrAdd((type, string.Join('.', path)), _ => Compile(text, type, field, null));
            problem = ft == typeof(Vector2) || ft == typeof(Vector3) || ft == typeof(Vector4)
                ? $"{text} is a vector; animate one component ({text}.x, {text}.y…)"
                : $"{text} has type {ft.Name}; curves drive float, int, bool and colour fields and the components of vectors and colours";
            return null;
        }
        if (path.Length == 2)
        {
            var sub = SubField(ft, path[1]);
            // The key holds the path as written, so offset.x and offset.X are compiled as separate
            // entries that drive the same component.
            if (sub is not null) return cache.GetOrAdd((type, string.Join('.', path)), _ => Compile(text, type, field, sub));
            problem = ft == typeof(Color) ? $"{text}: a colour has the components r, g, b and a"
                : ft == typeof(Vector2) || ft == typeof(Vector3) || ft == typeof(Vector4) ? $"{text}: a vector has the components x, y{(ft == typeof(Vector2) ? "" : ", z")}{(ft == typeof(Vector4) ? ", w" : "")}"
                : $"{text}: {type.Name}.{path[0]} has type {ft.Name}, which has no animatable components";
            return null;
        }
        problem = $"{text}: a property path goes at most one level into a field (Component.field.x)";
        return null;
    }

    /// <summary>
    /// Returns the member name Compile looks up, or null if there is none. Vector components are
    /// upper-cased to match the fields X, Y, Z and W; colour channels must be written in lower
    /// case.
    /// </summary>
    private static string? SubField(Type ft, string name)
    {
        if (ft == typeof(Color)) return name is "r" or "g" or "b" or "a" ? name : null;
        var upper = name.ToUpperInvariant();
        if (ft == typeof(Vector2)) return upper is "X" or "Y" ? upper : null;
        if (ft == typeof(Vector3)) return upper is "X" or "Y" or "Z" ? upper : null;
        if (ft == typeof(Vector4)) return upper is "X" or "Y" or "Z" or "W" ? upper : null;
        return null;
    }

    private static readonly ConstructorInfo ColorCtor = typeof(Color).GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!;
    /// <summary>
    /// The order matters: it fixes which buffer slot holds which channel and the order of the
    /// constructor's arguments.
    /// </summary>
    private static readonly string[] ColorChannels = { "r", "g", "b", "a" };

    // Builds (target, buffer, offset) accessors for a field, or for one component of a vector or colour field.
    private static AnimatedProperty Compile(string text, Type type, FieldInfo field, string? sub)
    {
        var o = Expression.Parameter(typeof(object), "target");
        var b = Expression.Parameter(typeof(float[]), "buffer");
        var i = Expression.Parameter(typeof(int), "offset");
        var f = Expression.Field(Expression.Convert(o, type), field);
        // Slot k is buffer[offset + k]; the addition is left out for k = 0.
        Expression Slot(int k) => Expression.ArrayAccess(b, k == 0 ? i : Expression.Add(i, Expression.Constant(k)));

        var ft = field.FieldType;
        Expression read, write;
        ValueKind kind;
        if (sub is not null && ft == typeof(Color))
        {
            kind = ValueKind.Float;
            read = Expression.Assign(Slot(0), Expression.Property(f, sub));
            // Colour is immutable: the field gets a new colour with one channel replaced.
            var args = ColorChannels.Select(c => c == sub ? (Expression)Slot(0) : Expression.Property(f, c));
            // For sub "g" this assigns new Color(f.r, buffer[offset], f.b, f.a), so the other
            // channels keep their current values.
            write = Expression.Assign(f, Expression.New(ColorCtor, args));
        }
        else if (sub is not null)
        {
            kind = ValueKind.Float;
            read = Expression.Assign(Slot(0), Expression.Field(f, sub));
            // Writes straight into the vector stored in the object's field, so its other
            // components are untouched.
            write = Expression.Assign(Expression.Field(f, sub), Slot(0));
        }
        else if (ft == typeof(Color))
        {
            kind = ValueKind.Color;
            read = Expression.Block(ColorChannels.Select((c, k) => (Expression)Expression.Assign(Slot(k), Expression.Property(f, c))));
            write = Expression.Assign(f, Expression.New(ColorCtor, Enumerable.Range(0, 4).Select(Slot)));
        }
        else if (ft == typeof(bool))
        {
            kind = ValueKind.Bool;
            read = Expression.Assign(Slot(0), Expression.Condition(f, Expression.Constant(1f), Expression.Constant(0f)));
            // The same threshold as for active: exactly 0.5 counts as false.
            write = Expression.Assign(f, Expression.GreaterThan(Slot(0), Expression.Constant(0.5f)));
        }
        else if (ft == typeof(int))
        {
            kind = ValueKind.Int;
            // A float holds whole numbers exactly only up to 16,777,216, so a larger value may be
            // read back slightly changed.
            read = Expression.Assign(Slot(0), Expression.Convert(f, typeof(float)));
            // Interpolated whole numbers step down, so each value holds for an equal share of the span.
            var floor = Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Floor), new[] { typeof(float) })!, Slot(0));
            // Flooring before the cast matters below zero: -0.5 becomes -1, where the cast alone
            // would give 0.
            write = Expression.Assign(f, Expression.Convert(floor, typeof(int)));
        }
        else
        {
            kind = ValueKind.Float;
            // Only float and double reach this branch; a double is narrowed to float precision
            // when read.
            read = Expression.Assign(Slot(0), ft == typeof(float) ? f : Expression.Convert(f, typeof(float)));
            write = Expression.Assign(f, ft == typeof(float) ? Slot(0) : Expression.Convert(Slot(0), ft));
        }
        // An assignment expression has a value, so the trailing Empty makes the body void, as the
        // delegate is.
        var r = Expression.Lambda<ChannelAccess>(Expression.Block(read, Expression.Empty()), o, b, i).Compile();
        var w = Expression.Lambda<ChannelAccess>(Expression.Block(write, Expression.Empty()), o, b, i).Compile();
        return new AnimatedProperty(text, TargetKind.Component, type, kind, r, w);
    }

    public override string ToString() => Text;
}
