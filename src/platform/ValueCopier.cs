/*
 * Picks, once for each type T, how a value of that type is carried into a copy, and keeps the
 * choice as a delegate so later calls do no reflection here. Copy runs that delegate; CopyInto
 * first tries to refill an existing list or array and otherwise falls back to Copy. Arrays and
 * lists recurse through the copier of their element type, records go through CopyPlan, and
 * references to scene objects through the context's Remap.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>How one value of type T is carried into a copy.</summary>
internal static class ValueCopier<T>
{
    /// <summary>
    /// Chosen from the declared type T, not from the value's run-time type.
    /// </summary>
    private static readonly Func<T, CopyContext, T> copy = Choose();
    private static readonly Func<T, T, CopyContext, T> copyInto = ChooseInto();

    public static T Copy(T value, CopyContext ctx) => copy(value, ctx);

    /// <summary>The copy of the value, written into the existing list or array of the same shape where there is one (not the source's own).</summary>
    public static T CopyInto(T value, T existing, CopyContext ctx) => copyInto(value, existing, ctx);

    private static Func<T, T, CopyContext, T> ChooseInto()
    {
        var t = typeof(T);
        string? name = null;
        Type? element = null;
        if (t.IsArray && t.GetArrayRank() == 1) (name, element) = (nameof(CopyArrayInto), t.GetElementType());
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) (name, element) = (nameof(CopyListInto), t.GetGenericArguments()[0]);
        if (name is null) return static (v, _, ctx) => copy(v, ctx);
        // The element type is known only at run time, so the generic helper is closed over it by
        // reflection, once per T.
        var m = typeof(ValueCopier<T>).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element!);
        return m.CreateDelegate<Func<T, T, CopyContext, T>>();
    }

    private static T CopyArrayInto<TElement>(T value, T existing, CopyContext ctx)
    {
        // A null or a length mismatch takes the fresh copy: 4 source elements with an existing
        // array of 3 give a new array of 4.
        if (value is not TElement[] source || existing is not TElement[] own || own.Length != source.Length || ReferenceEquals(own, source))
            return copy(value, ctx);
        for (var i = 0; i < source.Length; i++) own[i] = ValueCopier<TElement>.Copy(source[i], ctx);
        return existing;
    }

    private static T CopyListInto<TElement>(T value, T existing, CopyContext ctx)
    {
        // Lengths may differ here, as a list can grow. The same-list test matters because Clear
        // would empty the source before it is read.
        if (value is not List<TElement> source || existing is not List<TElement> own || ReferenceEquals(own, source))
            return copy(value, ctx);
        own.Clear();
        for (var i = 0; i < source.Count; i++) own.Add(ValueCopier<TElement>.Copy(source[i], ctx));
        return existing;
    }

    private static Func<T, CopyContext, T> Choose()
    {
        var t = typeof(T);
        if (CopyPlan.IsShared(t)) return static (v, _) => v;
        // Interface and object fields may hold a scene object, so their values go to Remap too.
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
        // Finds only a public parameterless constructor; a class without one falls through to the
        // last line and stays shared with the source.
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
                // Counts nesting, not records: a list of 100 flat records goes one level deep,
                // while a chain of 33 counted from zero throws.
                ctx.RecordDepth--;
                return (T)clone;
            };
        }
        // A struct that gets here is copied by assignment, so references inside it still point at
        // the source's objects.
        return static (v, _) => v;
    }

    private static T CopyArray<TElement>(T value, CopyContext ctx)
    {
        // Null fails the pattern and is returned as null.
        if (value is not TElement[] source) return value;
        var copy = new TElement[source.Length];
        for (var i = 0; i < source.Length; i++) copy[i] = ValueCopier<TElement>.Copy(source[i], ctx);
        return (T)(object)copy;
    }

    private static T CopyList<TElement>(T value, CopyContext ctx)
    {
        if (value is not List<TElement> source) return value;
        // Nothing remembers earlier copies, so one list held by two fields becomes two separate
        // lists.
        var copy = new List<TElement>(source.Count);
        for (var i = 0; i < source.Count; i++) copy.Add(ValueCopier<TElement>.Copy(source[i], ctx));
        return (T)(object)copy;
    }
}
