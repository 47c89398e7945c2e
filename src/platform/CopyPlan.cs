using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>The state of one copy: its generation stamp and the clones made so far.</summary>
internal sealed class CopyContext
{
    public int Generation;
    public SceneObject[] Clones = Array.Empty<SceneObject>();
    public int RecordDepth;

    /// <summary>The clone of an object inside the copied tree; any other object unchanged.</summary>
    public object? Remap(object? o) =>
        o is SceneObject so && so.copyGeneration == Generation ? Clones[so.copyIndex] : o;
}

/// <summary>
/// Compiled copiers of public instance fields. Values, strings and assets are assigned; entity and
/// component references are remapped into the copy; lists, arrays, scene events and plain records
/// are copied deeply. Built once per type with expression trees, so copying uses no reflection.
/// </summary>
internal static class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> plans = new();

    public static Action<object, object, CopyContext> For(Type type) => plans.GetOrAdd(type, Build);

    /// <summary>Public instance fields that content sets and copies carry, base classes included.</summary>
    public static IEnumerable<FieldInfo> CopiedFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NotCopiedAttribute)));

    private static Action<object, object, CopyContext> Build(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in CopiedFields(type))
        {
            var value = Expression.Field(s, f);
            Expression copied = IsShared(f.FieldType)
                ? value
                : Expression.Call(typeof(ValueCopier<>).MakeGenericType(f.FieldType).GetMethod(nameof(ValueCopier<int>.Copy))!, value, ctx);
            body.Add(Expression.Assign(Expression.Field(d, f), copied));
        }
        body.Add(Expression.Empty());
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
    }

    /// <summary>Types whose values a copy shares with its source.</summary>
    public static bool IsShared(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(Asset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Type);
}

/// <summary>How one value of type T is carried into a copy.</summary>
internal static class ValueCopier<T>
{
    private static readonly Func<T, CopyContext, T> copy = Choose();

    public static T Copy(T value, CopyContext ctx) => copy(value, ctx);

    private static Func<T, CopyContext, T> Choose()
    {
        var t = typeof(T);
        if (CopyPlan.IsShared(t)) return static (v, _) => v;
        if (typeof(SceneObject).IsAssignableFrom(t) || t.IsInterface || t == typeof(object))
            return static (v, ctx) => (T)ctx.Remap(v)!;
        if (t == typeof(SceneEvent))
            return static (v, ctx) => (T)(object)((SceneEvent)(object)v!)?.CopyFor(ctx)!;
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var m = typeof(ValueCopier<T>).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetElementType()!);
            return m.CreateDelegate<Func<T, CopyContext, T>>();
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var m = typeof(ValueCopier<T>).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments()[0]);
            return m.CreateDelegate<Func<T, CopyContext, T>>();
        }
        var ctor = t.GetConstructor(Type.EmptyTypes);
        if (t.IsClass && ctor is not null)
        {
            var create = Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
            return (v, ctx) =>
            {
                if (v is null) return v;
                // Plain records are copied field by field; a cycle would be a content bug.
                if (++ctx.RecordDepth > 32) throw new InvalidOperationException($"Records of type {t.Name} nest too deeply to copy (a cycle?).");
                var clone = create();
                CopyPlan.For(v.GetType() == t ? t : v.GetType())(v, clone, ctx);
                ctx.RecordDepth--;
                return (T)clone;
            };
        }
        return static (v, _) => v;
    }

    private static T CopyArray<TElement>(T value, CopyContext ctx)
    {
        if (value is not TElement[] source) return value;
        var copy = new TElement[source.Length];
        for (var i = 0; i < source.Length; i++) copy[i] = ValueCopier<TElement>.Copy(source[i], ctx);
        return (T)(object)copy;
    }

    private static T CopyList<TElement>(T value, CopyContext ctx)
    {
        if (value is not List<TElement> source) return value;
        var copy = new List<TElement>(source.Count);
        for (var i = 0; i < source.Count; i++) copy.Add(ValueCopier<TElement>.Copy(source[i], ctx));
        return (T)(object)copy;
    }
}

/// <summary>Marks a public field that copies do not carry (run-time state kept public for readers).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
